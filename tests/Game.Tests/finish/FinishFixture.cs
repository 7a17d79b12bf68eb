using System.Numerics;
using Engine;
using Engine.App;
using Engine.Physics;

namespace Game.Tests.Finish;

/// <summary>
/// Drives a common car the way the player's car is driven, as far as the finish needs: the
/// platform and bridge motion, the finish-run branch of the physics step once the car has
/// finished, and the ramp's "Finish" triggers handed to the finish area.
/// </summary>
internal sealed class FinishDriver : Component
{
    public BaseCar car = null!;
    public float angleScale = -0.62f;
    public int physicsSteps;
    public int finishTriggers;
    /// <summary>Where the car was when it was thrown, and when it touched down.</summary>
    public Vector3? thrownAt, landedAt;
    /// <summary>Lit steps at each "Finish" trigger, and the game time it came at.</summary>
    public readonly List<(int Lit, float Time)> steps = new();

    protected override void FixedUpdate()
    {
        physicsSteps++;
        if (!car.move || !car.IsPlaying)
        {
            if (landedAt is null && !car.IsPlaying) landedAt = car.Transform.Position;
            return;
        }
        if (car.GameFinished)
        {
            if (car.isThrowing && thrownAt is null) thrownAt = car.Transform.Position;
            car.FinishRunStep(ref angleScale);
        }
        else car.PhysicsStep();
    }

    protected override void Update() => car.FrameStep();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(LevelBuilder.FinishStepTag))
        {
            finishTriggers++;
            car.rigidbody.Constraints = RigidbodyConstraints.FreezeRotationX;
            FinishScript.Instance!.NextObject();
            steps.Add((FinishScript.Instance.finishObjectId, Time.GameTime));
            return;
        }
        if (!car.GameFinished) Cars.BridgeTriggers.Enter(car, other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!car.GameFinished) Cars.BridgeTriggers.Exit(car, other);
    }
}

/// <summary>
/// A shipped level scene with the level's own car put away and a common car of the same
/// template standing before the bridge to the finish, on the last platform.
/// </summary>
internal sealed class FinishRun : IDisposable
{
    public readonly TestHost Host;
    public readonly LevelManager Level;
    public readonly FinishScript Finish;
    public BaseCar Car = null!;
    public FinishDriver Driver = null!;

    public FinishRun(string scene, int seed = 1)
    {
        Host = GameTest.Host(scene, seed);
        Host.Step();
        Level = LevelManager.instance!;
        Finish = FinishScript.Instance!;
        // The level's own cars stay out of the way.
        if (Level.OurCarObject is { } own) own.SetActive(false);
        for (int i = 0; i < Level.enemies.Count; i++) Level.enemies[i].GameObject.SetActive(false);
    }

    /// <summary>The last bridge, whose completion ends the race.</summary>
    public Bridge LastBridge => LevelManager.FirstBridge(Level.platforms[^1])!;

    /// <summary>A car before the last bridge carrying enough bricks to complete it and arrive with <paramref name="atFinish"/>.</summary>
    public BaseCar PlaceBeforeLastBridge(int atFinish, int template = 0, bool opponent = false)
    {
        var bridge = LastBridge;
        var entrance = bridge.Transform.Position;
        var platform = Level.platforms[^1];
        var go = EngineObject.Instantiate(Templates.Get(CarTemplates.NameOf(template)),
            new Vector3(entrance.X, platform.Transform.Position.Y + Platform.SurfaceHeight, entrance.Z - 6f), Quaternion.Identity);
        BaseCar car;
        if (opponent)
        {
            EngineObject.DestroyImmediate(go.GetComponent<Car>());
            car = go.GetComponent<Enemy>()!;
            // Its own decisions stay out: the driver takes it over the bridge.
            car.Enabled = false;
        }
        else
        {
            // A common car: whatever the player's car adds to it, the finish treats every car that is no opponent alike.
            EngineObject.DestroyImmediate(go.GetComponent<Enemy>());
            EngineObject.DestroyImmediate(go.GetComponent<Car>());
            car = go.AddComponent<BaseCar>();
            car.EditCar();
        }
        car.GetSpeed(template);
        car.onPlatformIndex = Level.platforms.Count - 1;
        // The last tile's brick is still on the stack when the car finishes.
        for (int i = 0; i < bridge.Capacity - 1 + atFinish; i++) car.StackBrickFrom(go.Transform.Position);
        car.currendSpeed = car.midSpeed;
        car.Accelerating = true;
        Driver = go.AddComponent<FinishDriver>();
        Driver.car = car;
        Car = car;
        return car;
    }

    /// <summary>Runs until the car has landed and drifted to its stop (or the frame budget ends).</summary>
    public bool RunToLanding(int maxFrames = 4000)
        => Host.RunUntil(() => Car.LandedMultiplier >= 0, maxFrames);

    public void Dispose() => Host.Dispose();
}
