using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// The level camera. It trails the followed car at the offset it had when the car was handed
/// over, aimed a little ahead along the car's heading. During the player's finish run it watches
/// from the side and only moves with forward progress, so the car's bounce on the ramp and its
/// roll back after landing do not shake the picture. Everything runs in the physics step, in
/// step with the cars it follows.
/// </summary>
public class CameraManager : Component
{
    /// <summary>How far ahead of the car, along its heading, the camera aims its position.</summary>
    private const float LeadAhead = 4f;
    /// <summary>Side-view offset of the finish run: to the right of the ramp and above it.</summary>
    private static readonly Vector3 SideViewOffset = new(10f, 5f, 0f);
    private const float SideLookTime = 0.1f;
    private const float GiftLookTime = 0.25f, GiftMoveTime = 0.5f, GiftBackDistance = 25f;
    /// <summary>Real seconds the gift car stays in view: behind a panel the game is paused, and the camera must still come back.</summary>
    private const float GiftHoldTime = 1.5f;
    private const float ReturnTime = 0.5f;

    /// <summary>The level's camera; set on creation.</summary>
    public static CameraManager? instance;

    public Transform? PlayerTransform;
    public float cameraRotAngle = 10f;
    public float comeraRotTime = 1f;
    public float cameraAngleX = 45f;
    private Vector3 _cameraOffset;
    private bool isLookGiftCar;
    private readonly float SmoothFactor = 0.05f;
    /// <summary>The camera's Euler angles when it was created.</summary>
    public static Vector3 _rotation;
    private float oldZ;
    private bool stopped;
    public Transform? GiftPos;

    private Vector3 _giftReturnPos, _giftReturnEuler;
    private Action? _returnFromGiftCar;

    /// <summary>The followed object. Setting it records the camera's offset from it as it stands now.</summary>
    public Transform? FollowObject
    {
        get => PlayerTransform;
        set
        {
            PlayerTransform = value;
            SetOffSet();
        }
    }

    /// <summary>Offset of the camera from the followed object (tests and tools).</summary>
    public Vector3 CameraOffset => _cameraOffset;
    /// <summary>True while the camera shows the gift car and the follow waits.</summary>
    public bool IsLookingAtGiftCar => isLookGiftCar;
    /// <summary>True once the finish run's side view is on.</summary>
    public bool IsSideView => stopped;
    /// <summary>Furthest z of the followed object shown in the side view.</summary>
    public float SideViewZ => oldZ;

    protected override void Awake()
    {
        instance = this;
        _rotation = Transform.EulerAngles;
    }

    private void SetOffSet()
    {
        if (PlayerTransform is null) return;
        _cameraOffset = Transform.Position - PlayerTransform.Position;
    }

    /// <summary>Follows <paramref name="objectT"/> from half the distance, keeping the direction of the offset.</summary>
    public void ChangeFollowObjectWithout(Transform objectT)
    {
        PlayerTransform = objectT;
        _cameraOffset /= 2f;
    }

    /// <summary>Switches to the side view of the finish run; the player's car calls it every physics step of the run.</summary>
    public void Stop()
    {
        _cameraOffset = Vector3.UnitX * SideViewOffset.X + Vector3.UnitY * SideViewOffset.Y;
        stopped = true;
    }

    protected override void FixedUpdate()
    {
        var target = PlayerTransform;
        if (target is null || target.GameObject.IsDestroyed || isLookGiftCar) return;

        Vector3 followed = target.Position;
        Vector3 goal = followed + _cameraOffset + target.Forward * LeadAhead;
        if (!stopped)
        {
            Transform.Position = MathX.Slerp(Transform.Position, goal, SmoothFactor);
            return;
        }
        if (followed.Z <= oldZ) return;
        Transform.Position = MathX.Slerp(Transform.Position, goal, 2f * Time.DeltaTime);
        LookAtFromMainCamera(followed);
        oldZ = followed.Z;
    }

    private void LookAtFromMainCamera(Vector3 point)
    {
        // A fresh look-at every step: the tweens overlap, and the newest that has started wins,
        // so the camera turns smoothly after a car that keeps moving. Tweens are pooled.
        var cam = Camera.Main?.Transform ?? Transform;
        cam.TweenLookAt(point, SideLookTime);
    }

    /// <summary>
    /// Flies to the gift car at the finish, holds it in view for 1.5 seconds of real time, then
    /// comes back to where it was while the follow picks up again.
    /// </summary>
    public void LookGiftCar()
    {
        var finish = FinishScript.Instance;
        var point = EngineObject.Alive(finish) ? finish!.CarPointNew : null;
        if (point is null || point.GameObject.IsDestroyed)
        {
            Log.Warning("CameraManager: the finish area has no gift-car point; the camera stays on the car");
            return;
        }
        _giftReturnPos = Transform.Position;
        _giftReturnEuler = Transform.EulerAngles;
        GiftPos = point;
        isLookGiftCar = true;

        Vector3 gift = GiftPos.Position;
        Transform.TweenLookAt(new Vector3(Transform.Position.X, gift.Y, gift.Z), GiftLookTime);
        Transform.TweenMove(gift + new Vector3(0f, 0f, -GiftBackDistance), GiftMoveTime);
        Invoke(_returnFromGiftCar ??= ReturnFromGiftCar, GiftHoldTime, realTime: true);
    }

    private void ReturnFromGiftCar()
    {
        isLookGiftCar = false;
        Transform.TweenMove(_giftReturnPos, ReturnTime);
        Transform.TweenRotate(_giftReturnEuler, ReturnTime, RotateMode.Shortest);
    }
}
