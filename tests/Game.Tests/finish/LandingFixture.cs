using System.Numerics;
using System.Reflection;
using Engine;
using Engine.App;
using Engine.Input;

namespace Game.Tests.Finish;

/// <summary>
/// A shipped level played by the real player's car (<see cref="Car.ourcar"/>, with all its own
/// steps and trigger rules) from the entrance of the last bridge: the level opens from the main
/// menu past its intro and touch hint, the opponents are put away and the last bridge's bonus
/// door is closed, so the car arrives at the finish with exactly the bricks a test asks for.
/// </summary>
internal sealed class LandingRun : IDisposable
{
    private static readonly MethodInfo RaceCheck =
        typeof(BaseCar).GetMethod("IsGameFinished", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("cars no longer decide the race in IsGameFinished");

    public readonly TestHost Host;
    public readonly LevelManager Level;
    public readonly FinishScript Finish;
    public readonly Car Car;
    /// <summary>The finish area's origin: the start of the block field.</summary>
    public readonly Transform Field;
    private int _atFinish = -1;
    private CarHasStopEventHandler? _topUp;

    public LandingRun(string scene, int carId = 0)
    {
        Game.Tests.Ui.MenuFixture.ResetStatics();
        Host = GameTest.Host("MainMenu");
        var input = ScriptedInput.Install(Host.Runtime);
        Host.Step();
        Prefbs.SelectedCar = carId;
        // Past the first opening's intro: the level makes its car.
        Prefbs.OpenedGame();
        Host.Runtime.LoadSceneNow(scene);
        Host.Step(10);
        // The first level's touch hint holds the game until a touch.
        input.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        Host.Step(5);
        Level = LevelManager.instance!;
        Finish = FinishScript.Instance!;
        Car = Car.ourcar ?? throw new InvalidOperationException("the level made no player's car");
        Field = GameObject.FindWithTag(LevelManager.FinishPlatformTag)!.Transform;
        for (int i = 0; i < Level.enemies.Count; i++) Level.enemies[i].GameObject.SetActive(false);
        if (LastBridge.HasIncreasePower) LastBridge.ClosePointDoorObject();
    }

    public Bridge LastBridge => LevelManager.FirstBridge(Level.platforms[^1])!;

    /// <summary>
    /// The car drives over the last bridge from its entrance with enough bricks to complete it,
    /// and reaches the finish with <paramref name="atFinish"/> of them (the last tile's included):
    /// the stack is set to that count in the step the race is decided, before any finish trigger.
    /// </summary>
    public void DriveOverLastBridge(int atFinish)
    {
        var bridge = LastBridge;
        Car.onPlatformIndex = Level.platforms.Count - 1;
        SetStack(bridge.Capacity + 2);
        _atFinish = atFinish;
        BaseCar.CarHasStopped += _topUp = TopUp;
        var e = bridge.Transform.Position;
        Car.Transform.Position = new Vector3(e.X, e.Y + 0.1f, e.Z + 0.6f);
        Car.rigidbody.Position = Car.Transform.Position;
        Car.Transform.Rotation = Quaternion.Identity;
        Car.rigidbody.Velocity = Vector3.Zero;
        Car.currendSpeed = Car.midSpeed;
    }

    /// <summary>The car stands where the last bridge ends, with no bricks, and completes it: the finish throws it at once.</summary>
    public void ArriveWithNoBricks()
    {
        var way = LastBridge.Transform;
        var end = way.Position + way.Forward * LevelGeometry.BridgeLength(LastBridge.Capacity);
        SetStack(0);
        Car.Transform.Position = new Vector3(end.X, end.Y + 0.05f, end.Z);
        Car.rigidbody.Position = Car.Transform.Position;
        Car.Transform.Rotation = Quaternion.Identity;
        // As the bridge leaves it: nothing under a bridge holds a car up.
        Car.rigidbody.UseGravity = false;
        Car.rigidbody.Velocity = Vector3.Zero;
        Host.Step();
        Car.onPlatformIndex = Level.platforms.Count - 1;
        Assert.True((bool)RaceCheck.Invoke(Car, null)!);
    }

    private void TopUp()
    {
        if (_atFinish >= 0) SetStack(_atFinish);
    }

    private void SetStack(int n)
    {
        while (Car.GetBricksCount > n) Car.BrickDestroy();
        while (Car.GetBricksCount < n) Car.StackBrickFrom(Car.Transform.Position);
    }

    /// <summary>Runs until the car has landed, drifted to its stop and read its block (or the frame budget ends).</summary>
    public bool RunToRest(int maxFrames = 60 * 60)
        => Host.RunUntil(() => Car.LandedMultiplier >= 0, maxFrames);

    /// <summary>How far along the block field the car stands.</summary>
    public float AlongField => Field.InverseTransformPoint(Car.Transform.Position).Z;

    public void Dispose()
    {
        if (_topUp is not null) BaseCar.CarHasStopped -= _topUp;
        Host.Dispose();
        Game.Tests.Ui.MenuFixture.ResetStatics();
    }
}
