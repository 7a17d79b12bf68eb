using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// The level camera. It trails the followed car at the offset it had when the car was handed
/// over, aimed a little ahead along the car's heading. During the player's finish run it watches
/// from the right and only moves with forward progress, so the car's bounce on the ramp and its
/// roll back after landing do not shake the picture. Everything runs in the physics step, in
/// step with the cars it follows.
/// </summary>
/// <remarks>
/// The run-up lasts about a third of a second of game time, and the car covers forty units a
/// second on it: a camera easing after it from where it trailed the car is still far behind and
/// high above when the car is thrown, and the steps lighting up under the car are specks. So the
/// finish run is framed in three shots, each eased in from where the camera stands: the run-up
/// from close behind on the right, looking past the car at the steps to come; the flight from
/// further back, looking ahead at the blocks; the landing from above the block the car comes to
/// rest on. Within a shot the camera keeps its place beside the car (it does not lag the car).
/// </remarks>
public class CameraManager : Component
{
    /// <summary>How far ahead of the car, along its heading, the camera aims its position.</summary>
    private const float LeadAhead = 4f;
    /// <summary>Side-view offset of the finish run: to the right of the ramp and above it.</summary>
    private static readonly Vector3 SideViewOffset = new(10f, 5f, 0f);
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

    /// <summary>The shots of the finish run, in the order they come.</summary>
    public enum FinishShot { None, RunUp, Flight, Landing }

    /// <summary>Where a shot puts the camera and what it aims at, both from the followed car in world axes, and how it comes in.</summary>
    public readonly record struct ShotFrame(Vector3 Offset, Vector3 Aim, float EaseSeconds, Ease Ease);

    /// <summary>
    /// Ahead on the right, looking back past the car: the steps light up behind the car (it has
    /// just run over their triggers) and rise into place, so the run-up is watched from the steps
    /// to come, with the car and its shrinking stack in front of the lit ones.
    /// </summary>
    public static readonly ShotFrame RunUpFrame = new(new Vector3(6.5f, 5f, 4.5f), new Vector3(-0.5f, 0.8f, -1.2f), 0.22f, Ease.InOutSine);
    /// <summary>Behind and above on the right, looking ahead, so the blocks the car flies at come into view.</summary>
    public static readonly ShotFrame FlightFrame = new(new Vector3(6.5f, 6f, -9.5f), new Vector3(-0.5f, -1.5f, 8f), 0.4f, Ease.InOutSine);
    /// <summary>Above the car on its block, so the block's number, the confetti and the car show together.</summary>
    public static readonly ShotFrame LandingFrame = new(new Vector3(6f, 8f, -9f), new Vector3(-1f, -0.5f, 2.5f), 0.6f, Ease.InOutSine);

    private FinishShot _shot;
    private BaseCar? _shotCar;
    private Transform? _shotCarOf;
    private Vector3 _shotFromOffset, _shotFromAim, _anchor;
    private float _shotTime;
    private ShotFrame _shotFrame;
    private float _stackSeen;
    /// <summary>Game seconds in which the run-up's frame takes up most of a change in the stack's height.</summary>
    private const float StackFollowSeconds = 0.08f;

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
    /// <summary>The finish-run shot on screen (None outside the side view).</summary>
    public FinishShot Shot => _shot;
    /// <summary>The finish-run shot on screen has come all the way in.</summary>
    public bool ShotSettled => _shot != FinishShot.None && _shotTime >= _shotFrame.EaseSeconds;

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
        if (stopped) return;
        stopped = true;
        // Forward progress counts from where the run begins, wherever along z the finish lies.
        oldZ = float.NegativeInfinity;
    }

    /// <summary>The shot the finish run calls for now: it follows the car's state, a plain object gets the run-up's.</summary>
    public FinishShot ShotFor(Transform followed)
    {
        if (!ReferenceEquals(followed, _shotCarOf))
        {
            _shotCarOf = followed;
            _shotCar = followed.GameObject.GetComponent<BaseCar>();
        }
        var car = _shotCar;
        if (car is null || !Alive(car)) return FinishShot.RunUp;
        if (!car.IsPlaying) return FinishShot.Landing;
        return car.isThrowing ? FinishShot.Flight : FinishShot.RunUp;
    }

    public static ShotFrame FrameOf(FinishShot shot) => shot switch
    {
        FinishShot.Flight => FlightFrame,
        FinishShot.Landing => LandingFrame,
        _ => RunUpFrame,
    };

    /// <summary>The run-up's shot steps back this much further per unit of stack height, so a tall stack shows whole.</summary>
    public const float StackStepBack = 1f / 6f;

    /// <summary>The shot's frame for a car carrying a stack <paramref name="stackHeight"/> tall: the run-up aims at the stack's middle, from further off.</summary>
    public static ShotFrame FrameOf(FinishShot shot, float stackHeight)
    {
        var frame = FrameOf(shot);
        if (shot != FinishShot.RunUp || stackHeight <= 0f) return frame;
        return frame with
        {
            Offset = frame.Offset * (1f + stackHeight * StackStepBack),
            Aim = frame.Aim + Vector3.UnitY * (stackHeight * 0.5f),
        };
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
        SideView(target, followed);
    }

    /// <summary>
    /// One step of the finish run's view: the car's place is taken only when it gets further
    /// along z than before; a new shot eases in from wherever the camera stands, over game time,
    /// and once it has settled a car that makes no progress leaves the camera still.
    /// </summary>
    private void SideView(Transform target, Vector3 followed)
    {
        bool advanced = followed.Z > oldZ;
        if (advanced)
        {
            oldZ = followed.Z;
            _anchor = followed;
        }
        var shot = ShotFor(target);
        if (shot != _shot)
        {
            // The new shot starts from the camera's pose as it is, seen from where the car is now.
            if (!advanced && _shot == FinishShot.None) _anchor = followed;
            _shot = shot;
            _shotTime = 0f;
            _shotFromOffset = Transform.Position - _anchor;
            _shotFromAim = Transform.Position + Transform.Forward * Vector3.Distance(Transform.Position, _anchor) - _anchor;
            _stackSeen = StackOf();
        }
        // The run-up frames the stack as it stands, and closes in on the car as the steps eat it;
        // the stack drops three bricks a step, the frame follows it smoothly.
        if (shot == FinishShot.RunUp)
            _stackSeen += (StackOf() - _stackSeen) * MathX.Clamp01(Time.FixedDeltaTime / StackFollowSeconds);
        _shotFrame = FrameOf(shot, _stackSeen);
        var frame = _shotFrame;
        bool easing = _shotTime < frame.EaseSeconds || shot == FinishShot.RunUp && MathF.Abs(StackOf() - _stackSeen) > 0.01f;
        if (!advanced && !easing) return;
        _shotTime += Time.FixedDeltaTime;
        float u = Easing.Evaluate(frame.Ease, MathX.Clamp01(_shotTime / frame.EaseSeconds));
        // The offset turns about the car (a straight blend could pass through it on the way
        // round), its length going from the one to the other.
        Vector3 pos = _anchor + MathX.Slerp(_shotFromOffset, frame.Offset, u);
        Vector3 aim = _anchor + Vector3.Lerp(_shotFromAim, frame.Aim, u);
        Transform.SetPositionAndRotation(pos, MathX.LookRotation(aim - pos));
    }

    private float StackOf() => _shotCar is { } car && Alive(car) ? car.StackHeight : 0f;

    /// <summary>Where the shot on screen comes to rest, from the car's last place.</summary>
    private (Vector3 pos, Quaternion rot) SettledShot()
    {
        var frame = _shotFrame;
        Vector3 pos = _anchor + frame.Offset;
        return (pos, MathX.LookRotation(_anchor + frame.Aim - pos));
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
        if (stopped && _shot != FinishShot.None)
        {
            // Back to the landing shot as it settles, not to wherever its easing in had got to.
            var (pos, rot) = SettledShot();
            _giftReturnPos = pos;
            _giftReturnEuler = MathX.ToEuler(rot);
            _shotTime = float.PositiveInfinity;
        }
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
