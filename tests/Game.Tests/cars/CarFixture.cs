using System.Numerics;
using Engine;
using Engine.App;
using Engine.Physics;
using Game.Tests.level;

namespace Game.Tests.Cars;

/// <summary>
/// Stands in for the subclasses' physics, frame and trigger steps, so the common car runs alone:
/// it drives the car every physics step, tidies its stack every frame, picks up the bricks it
/// touches and gets on and off bridges as the cars' trigger handlers do.
/// </summary>
internal sealed class CarDriver : Component
{
    public BaseCar car = null!;
    /// <summary>Lift the finger as the car gets onto a bridge (a driver who lets it be pushed back).</summary>
    public bool releaseOnBridge;
    /// <summary>Off: the car leaves bricks alone (its own knocked-off ones would land right under it).</summary>
    public bool pickUp = true;
    public int physicsSteps;
    public int bricksTouched;

    /// <summary>Where the car stood at the start of the physics step in which it began laying.</summary>
    public float layStartZ = float.NaN;
    /// <summary>How far past <see cref="layStartZ"/> the car stood at the start of the step after each tile appeared.</summary>
    public readonly List<float> tilesAt = new();
    private int _tiles;

    /// <summary>On: the car runs its own steps and trigger rules (the player's car of a real level); the driver only watches.</summary>
    public bool watchOnly;
    private bool SelfDriven => watchOnly;

    protected override void FixedUpdate()
    {
        physicsSteps++;
        float z = car.Transform.Position.Z;
        if (car.bridge is { } b)
        {
            int n = 0;
            for (int i = 0; i < b.ColorList.Count; i++)
                if (b.ColorList[i] == car.myColor) n++;
            if (n > _tiles) tilesAt.Add(z - layStartZ);
            _tiles = n;
        }
        bool was = car.Laying;
        if (!SelfDriven) car.PhysicsStep();
        if (!was && car.Laying && float.IsNaN(layStartZ)) layStartZ = z;
    }

    protected override void Update()
    {
        if (!SelfDriven) car.FrameStep();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (SelfDriven) return;
        if (other.CompareTag(TAGS.Brick))
        {
            bricksTouched++;
            if (pickUp) car.AddNewBrick(other, true);
            return;
        }
        if (BridgeTriggers.Enter(car, other) && releaseOnBridge) car.Accelerating = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!SelfDriven) BridgeTriggers.Exit(car, other);
    }
}

/// <summary>How the cars' trigger handlers take a car on and off a bridge, for the drivers that stand in for them.</summary>
internal static class BridgeTriggers
{
    /// <summary>The car drove into <paramref name="other"/>: onto the bridge, if it is one and the car is on none; true when it got on.</summary>
    public static bool Enter(BaseCar car, Collider other)
    {
        if (other.GetComponent<Bridge>() is not { } b || car.inBridge) return false;
        car.inBridge = true;
        car.bridge = b;
        car.bridgeDirection = 1;
        car.ResumeIndex = 0;
        car.ResumeDistance = 0f;
        car.GameObject.Layer = GameLayers.NonCollisionCar;
        return true;
    }

    /// <summary>The car left <paramref name="other"/>: past a bridge's entrance it stays on the bridge; back out of it, it is off.</summary>
    public static void Exit(BaseCar car, Collider other)
    {
        if (other.GetComponent<Bridge>() is null) return;
        if (car.Transform.Position.Z > other.Transform.Position.Z)
        {
            car.inBridge = true;
            return;
        }
        car.inBridge = false;
        car.Laying = false;
        car.bridgeDirection = 1;
        car.GameObject.Layer = GameLayers.Car;
    }
}

/// <summary>A player's car with none of its own steps: the tests of the common car drive it through <see cref="CarDriver"/>.</summary>
internal sealed class DrivenCar : Car
{
    protected override void Start() { }
    // The ice taps are the player's own frame step, which the driver does not stand in for.
    protected override void Update() => ControlIceTaps();
    protected override void FixedUpdate() { }
    protected override void OnTriggerEnter(Collider other) { }
    protected override void OnTriggerExit(Collider other) { }
    protected override void OnDestroy() { }
}

/// <summary>Which class of car a test drives: the behaviour that differs tests the class.</summary>
public enum CarKind { Plain, Player, Opponent }

/// <summary>
/// A small level built in code: two platforms with floors and grids, one bridge between them
/// laying along +z, the brick creator, the level hub, sound and the event hub; cars made from the
/// game's own templates.
/// </summary>
internal sealed class CarField : IDisposable
{
    public const float FloorTop = Platform.SurfaceHeight;
    /// <summary>Where the bridge's entrance trigger stands on the first platform.</summary>
    public const float BridgeZ = 20f;

    public readonly TestHost Host;
    public Platform First = null!, Second = null!;
    public Bridge Bridge = null!;
    public LevelManager Level = null!;
    public int completedBridges;

    public CarField(int capacity = 10, int perCar = 5, string scene = "7", int seed = 1)
    {
        CarTemplates.Register();
        Host = FieldFixture.Host(scene, () =>
        {
            FieldFixture.AddCreator(powers: false);
            First = FieldFixture.AddPlatform("P0", Vector3.Zero, 3, perCar);
            Floor(First, new Vector3(0f, 0f, 0f), new Vector3(60f, 1f, 2f * (BridgeZ - 0.5f)));
            Bridge = FieldFixture.AddBridge(First, 0f, capacity, door: false);
            float secondZ = BridgeZ + 1f + capacity * 1.1f + 14f;
            Second = FieldFixture.AddPlatform("P1", new Vector3(0f, 0f, secondZ), 3, perCar);
            Floor(Second, Vector3.Zero, new Vector3(60f, 1f, 28f));
            Level = FieldFixture.AddLevel(First, Second);
            GameAudio.CreateSoundManager();
            new GameObject("Events").AddComponent<EventManager>();
        }, seed);
        Host.Step();
        EventManager.Instance!.OnPlayerCompletedBridge += Completed;
        // The hub's object stays inactive (no level start), so its list is filled here.
        LevelManager.instance = Level;
    }

    private void Completed() => completedBridges++;

    private static void Floor(Platform p, Vector3 offset, Vector3 size)
    {
        var go = new GameObject(p.Name + " Floor");
        go.Transform.SetParent(p.Transform, false);
        go.Transform.LocalPosition = offset + new Vector3(0f, FloorTop - size.Y * 0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A car of template 0 at <paramref name="at"/> (on the floor), facing <paramref name="yaw"/> degrees, with figures speed/accel/load.</summary>
    public (BaseCar Car, CarDriver Driver) AddCar(Vector3 at, float yaw = 0f, CarKind kind = CarKind.Plain, GameColors color = GameColors.Blue,
        float speed = 600f, float accelerationTime = 1f, float load = 5f, int bricks = 0, bool pickUp = true)
    {
        var go = EngineObject.Instantiate(Templates.Get(CarTemplates.NameOf(0)), new Vector3(at.X, FloorTop, at.Z), MathX.Euler(0f, yaw, 0f));
        // Templates carry both cars; the level keeps the one it needs.
        BaseCar car;
        if (kind == CarKind.Player)
        {
            // A player's car by class, whose own start, steps and triggers the driver stands in for.
            EngineObject.DestroyImmediate(go.GetComponent<Enemy>());
            EngineObject.DestroyImmediate(go.GetComponent<Car>());
            go.AddComponent<DrivenCar>().EditCar();
        }
        else if (kind == CarKind.Opponent)
        {
            EngineObject.DestroyImmediate(go.GetComponent<Car>());
            // Its own decisions stay out: the test drives it.
            go.GetComponent<Enemy>()!.Enabled = false;
        }
        else
        {
            EngineObject.DestroyImmediate(go.GetComponent<Enemy>());
            EngineObject.DestroyImmediate(go.GetComponent<Car>());
            go.AddComponent<BaseCar>().EditCar();
        }
        car = go.GetComponent<BaseCar>()!;
        car.myColor = color;
        car.midSpeed = speed;
        car.acceleraty = speed / accelerationTime;
        car.loadValue = load;
        for (int i = 0; i < bricks; i++) car.StackBrickFrom(go.Transform.Position);
        var driver = go.AddComponent<CarDriver>();
        driver.car = car;
        driver.pickUp = pickUp;
        return (car, driver);
    }

    /// <summary>Shows grid slot <paramref name="slot"/> of <paramref name="p"/> as a brick of <paramref name="color"/>, as a reveal does.</summary>
    public static Brick Show(Platform p, int slot, GameColors color, GameColors old = GameColors.None)
    {
        var b = p.Slots[slot];
        b.myColor = color;
        b.oldColor = old;
        b.visibilty = true;
        b._BoxCollider!.Enabled = true;
        b._MeshRenderer!.Enabled = true;
        return b;
    }

    /// <summary>Steps whole physics steps (frames of the fixed step length).</summary>
    public void PhysicsSteps(CarDriver d, int steps)
    {
        int until = d.physicsSteps + steps;
        Host.RunUntil(() => d.physicsSteps >= until, steps * 4 + 10);
    }

    public void Dispose()
    {
        if (EventManager.Instance is { } e) e.OnPlayerCompletedBridge -= Completed;
        Host.Dispose();
    }
}
