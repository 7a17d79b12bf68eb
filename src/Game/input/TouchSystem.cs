using System.Numerics;
using Engine;
using Engine.Input;

/// <summary>
/// Turns the first touch on the screen into three events: finger down, finger moved, finger up.
/// The engine reports the left mouse button (and a held steering key) as touch 0, so on the
/// desktop the mouse drives these events exactly as a finger does.
/// </summary>
public class TouchSystem : Component
{
    public static event TouchSystemHandler? TouchDowned;
    public static event TouchSystemHandler? TouchUpped;
    public static event TouchSystemHandler? Touching;

    public static Vector3 distancePosTwoFrame;
    public static Vector3 distancePosFirstActive;

    public Vector3 firstPos;
    public Vector3 secondPos;
    public Vector3 firstclick;

    /// <summary>Screen position of the first touch, z = 0. Valid only while a touch exists.</summary>
    public static Vector3 TouchPosition
    {
        get
        {
            if (GameInput.TouchCount == 0) return Vector3.Zero;
            var p = GameInput.GetTouch(0).Position;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public static Vector3 DistanceBetweenTwoFrame => distancePosTwoFrame;
    public static Vector3 DistanceBetweenFirstTouchAndActive => distancePosFirstActive;

    protected override void Update() => Mobile_Control();

    public void Mobile_Control()
    {
        if (GameInput.TouchCount == 0) return;

        // The phase is read afresh for each test; at most one of them holds in a frame.
        if (GameInput.GetTouch(0).Phase == TouchPhase.Began)
        {
            var p = TouchPosition;
            firstPos = secondPos = firstclick = p;
            TouchDowned?.Invoke();
        }
        if (GameInput.GetTouch(0).Phase == TouchPhase.Ended)
            TouchUpped?.Invoke();
        if (GameInput.GetTouch(0).Phase == TouchPhase.Moved)
        {
            var p = TouchPosition;
            firstPos = p;
            distancePosTwoFrame = p - secondPos;
            distancePosFirstActive = firstPos - firstclick;
            Touching?.Invoke();
        }
        secondPos = firstPos;
    }

    /// <summary>Kept for the mouse-only path of other platforms; on the desktop the mouse is touch 0, so nothing calls it.</summary>
    public void PC_Control() { }

    /// <summary>For tests that run several levels in one process: the events are static and outlive scenes.</summary>
    internal static void ClearSubscribers()
    {
        TouchDowned = null;
        TouchUpped = null;
        Touching = null;
        distancePosTwoFrame = distancePosFirstActive = Vector3.Zero;
    }
}
