/*
 * Each frame turns a press that began off the UI, or the key axes when nothing is pressed, into a
 * direction no longer than dirMax. Update saves the last direction and touch id, starts or ends
 * tracking, works out dir and deltaDir, then compares the old and new ids to set the flags, so
 * that order matters. Awake publishes the component through a static field, which is how the test
 * driver reaches deltaDir.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Input;
using Engine.UI;

/// <summary>
/// A press-and-drag (finger or mouse) as a joystick-like direction. Only the test-driving
/// <see cref="TestController"/> reads it; the cars steer from <see cref="TouchSystem"/>.
/// </summary>
public class InputMan : Component
{
    public const int NO_TOUCH = -1;

    public static InputMan? inst;

    public Vector2 dir;
    public Vector2 deltaDir;
    public bool isTouchDown;
    public bool isTouchUp;
    public bool isTouching;
    public float dirMax = 4f;
    public float screenMult = 10f;
    public Vector2 dirOld;
    public int touchId = NO_TOUCH;
    public Vector2 joystickCenterPos;
    public bool touchControls;

    protected override void Awake()
    {
        inst = this;
        touchId = NO_TOUCH;
        touchControls = Application.Platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.Android;
    }

    protected override void Update()
    {
        dirOld = dir;
        int previousId = touchId;
        bool released = false;

        if (touchControls)
        {
            for (int i = 0; i < GameInput.TouchCount; i++)
            {
                var t = GameInput.GetTouch(i);
                // A finger is taken only while none is tracked, so a second one going down does
                // not move the drag's centre.
                if (t.Phase == TouchPhase.Began && touchId == NO_TOUCH && !IsPointerOverUIObject(t.FingerId))
                {
                    touchId = t.FingerId;
                    joystickCenterPos = t.Position;
                }
                // Any finger that lifts ends the tracking, not only the tracked one.
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                    touchId = NO_TOUCH;
            }
        }
        else
        {
            if (GameInput.GetMouseButtonDown(0) && !IsPointerOverUIObject(0))
            {
                touchId = 0;
                joystickCenterPos = GameInput.MousePosition;
            }
            if (GameInput.GetMouseButtonUp(0))
            {
                touchId = NO_TOUCH;
                released = true;
            }
        }

        if (touchId != NO_TOUCH && !released)
        {
            // Gain: screenMult over the width of a 9:16 portrait screen of this height.
            float gain = screenMult / (Screen.Height * 9f / 16f);
            // On a 1920-high screen the reference width is 1080, so a 108-pixel drag gives length
            // 1 and 432 pixels reach the default dirMax of 4.
            dir = (GetTouchPos(touchId) - joystickCenterPos) * gain;
            if (dir.Length() > dirMax) dir = Vector2.Normalize(dir) * dirMax;
            // Taken after the clamp, so dragging further out in the same direction beyond the
            // limit gives zero change.
            deltaDir = dir - dirOld;
        }
        else
        {
            dir = Vector2.Zero;
            float h = GameInput.GetAxisRaw("Horizontal"), v = GameInput.GetAxisRaw("Vertical");
            // The test keeps a zero vector out of Normalize, which would give NaN; diagonals come
            // out no longer than straight presses.
            if (h != 0f || v != 0f) dir = Vector2.Normalize(new Vector2(h, v)) * dirMax;
            deltaDir = Vector2.Zero;
        }

        isTouchDown = previousId == NO_TOUCH && touchId != NO_TOUCH;
        isTouchUp = previousId != NO_TOUCH && touchId == NO_TOUCH;
        isTouching = touchId != NO_TOUCH;
    }

    public Vector2 GetTouchPos() => GetTouchPos(touchId);

    private Vector2 GetTouchPos(int id)
    {
        // The mouse has one position, so the id is ignored here.
        if (!touchControls) return GameInput.MousePosition;
        for (int i = 0; i < GameInput.TouchCount; i++)
        {
            var t = GameInput.GetTouch(i);
            if (t.FingerId == id) return t.Position;
        }
        // The tracked finger vanished without ending: no direction until tracking ends.
        return joystickCenterPos;
    }

    public bool IsPointerOverUIObject(int touchId) =>
        touchControls ? UiSystem.IsPointerOverUi(touchId) : UiSystem.IsPointerOverUi(GameInput.MousePosition);
}
