using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Looks at the finish on a real level, kept out of the build list: a second in, the player's
/// car stands in the entrance of the last bridge with the bricks to complete it and arrives with
/// <see cref="FinishLook.bricks"/> (twenty for seven steps, twenty-nine for the gift car); the
/// opponents stay parked. "FinishLook" and "GiftLook" play on as the level does; "RunUpLook",
/// "FlightLook", "LandingLook" and "PayoutLook" hold the picture (time scale 0) at the fifth lit
/// step, a moment into the flight, just after the touch-down, and while the coins count up, for
/// screenshots at any frame after the one the log names.
/// </summary>
public static class FinishLookScene
{
    public const int Level = 9;

    public static void BuildOrdinary() => Build(20, FinishLook.Moment.None);
    public static void BuildGift() => Build(29, FinishLook.Moment.None);
    public static void BuildRunUp() => Build(20, FinishLook.Moment.RunUp);
    public static void BuildFlight() => Build(20, FinishLook.Moment.Flight);
    public static void BuildLanding() => Build(20, FinishLook.Moment.Landing);
    public static void BuildPayout() => Build(20, FinishLook.Moment.Payout);

    private static void Build(int bricks, FinishLook.Moment hold)
    {
        LevelBuilder.Build(Level);
        var look = new GameObject("Finish Look").AddComponent<FinishLook>();
        look.bricks = bricks;
        look.hold = hold;
    }
}

internal sealed class FinishLook : Component
{
    public enum Moment { None, RunUp, Flight, Landing, Payout }

    public int bricks;
    public Moment hold;
    private float _thrownAt = -1f, _landedAt = -1f, _paidAt = -1f;
    private Car? _car;
    private CarHasStopEventHandler? _topUp;

    protected override void Start() => StartRoutine(Show());

    protected override void OnDestroy()
    {
        if (_topUp is not null) BaseCar.CarHasStopped -= _topUp;
    }

    private IEnumerator Show()
    {
        // The car lands on the first platform first; the first opening's hint may hold the game.
        yield return new WaitForSecondsRealtime(1f);
        Time.TimeScale = 1f;
        var level = LevelManager.instance;
        var car = level?.OurCarObject?.GetComponent<Car>();
        if (level is null || car is null) yield break;
        _car = car;
        for (int i = 0; i < level.enemies.Count; i++) level.enemies[i].move = false;
        var bridge = LevelManager.FirstBridge(level.platforms[^1]);
        if (bridge is null) yield break;
        if (bridge.HasIncreasePower) bridge.ClosePointDoorObject();
        car.onPlatformIndex = level.platforms.Count - 1;
        SetStack(bridge.Capacity + 2);
        BaseCar.CarHasStopped += _topUp = TopUp;
        Vector3 e = bridge.Transform.Position;
        car.Transform.Position = new Vector3(e.X, e.Y + 0.1f, e.Z + 0.6f);
        car.rigidbody.Position = car.Transform.Position;
        car.Transform.Rotation = Quaternion.Identity;
        car.rigidbody.Velocity = Vector3.Zero;
        car.currendSpeed = car.midSpeed;
        // The camera comes along at once, from where it trails the car.
        var camera = CameraManager.instance;
        if (camera is not null) camera.Transform.Position = car.Transform.Position + camera.CameraOffset;
    }

    private void TopUp() => SetStack(bricks);

    private bool _toldLanded, _toldPaid;

    protected override void Update()
    {
        if (_car is null) return;
        // The moments worth a screenshot, by frame (a steady windowed run shows the same frames).
        if (!_toldLanded && !_car.IsPlaying)
        {
            _toldLanded = true;
            Log.Info($"finish look: landed at frame {Time.FrameCount}");
        }
        if (!_toldPaid && LevelManager.instance is { } paid && paid.PaidMultiplier >= 0)
        {
            _toldPaid = true;
            Log.Info($"finish look: paid {paid.PaidMultiplier}x at frame {Time.FrameCount}");
        }
        if (hold == Moment.None || Time.TimeScale == 0f) return;
        var finish = FinishScript.Instance;
        var level = LevelManager.instance;
        bool now = hold switch
        {
            Moment.RunUp => finish is not null && finish.finishObjectId >= 5,
            Moment.Flight => Since(ref _thrownAt, _car.isThrowing) > 0.35f,
            Moment.Landing => Since(ref _landedAt, !_car.IsPlaying) > 0.3f,
            _ => Since(ref _paidAt, level is not null && level.PaidMultiplier >= 0) > 0.6f,
        };
        if (!now) return;
        Time.TimeScale = 0f;
        // Screenshots of the held picture need a frame count past this one.
        Log.Info($"finish look: held at frame {Time.FrameCount}");
    }

    // Real seconds since the condition first held, or -1 before.
    private static float Since(ref float at, bool happened)
    {
        if (!happened) return -1f;
        if (at < 0f) at = Time.UnscaledTime;
        return Time.UnscaledTime - at;
    }

    private void SetStack(int n)
    {
        if (_car is null) return;
        while (_car.GetBricksCount > n) _car.BrickDestroy();
        while (_car.GetBricksCount < n) _car.StackBrickFrom(_car.Transform.Position);
    }
}
