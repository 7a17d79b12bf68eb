/*
 * Builds a physics course from code and sends a capsule car through it. Build lays the ground, the
 * wall, the trigger fields, the car and the tumbling boxes; from then on ProvingCar works by
 * itself. FixedUpdate gives it forward speed, a tween started in Start moves it sideways, and the
 * trigger callbacks record what it meets. The results stay in the car's public fields, to be read
 * after a run. The box heap draws from Rng, so the order of those draws is part of the outcome.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

/// <summary>
/// A small proving ground built only through the engine's API: a capsule car drives across a
/// field of brick triggers into a bridge trigger while a tween slides it sideways and a routine
/// counts physics steps, and a heap of small boxes tumbles beside it. Kept out of the build list;
/// tests and replay checks run it with --scene Proving.
/// </summary>
public static class ProvingScene
{
    public const float CarSpeed = 8f;
    public const float SideShift = 3f;
    public const int BrickColumns = 5, BrickRows = 6, TumblerCount = 24;

    public static void Build()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 80);

        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(14, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 40);

        for (int r = 0; r < BrickRows; r++)
        for (int c = 0; c < BrickColumns; c++)
        {
            // Names must stay unique, because ProvingCar collects them in a set and two bricks of
            // one name would count once. Centres run from x -4 to 4 and from z -14 to -4.
            var brick = new GameObject($"Brick{r}_{c}") { Tag = "Brick" };
            brick.Transform.Position = new Vector3(-4 + c * 2f, 0.25f, -14 + r * 2f);
            var box = brick.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 0.5f, 1.2f);
            box.IsTrigger = true;
        }

        var bridge = new GameObject("Bridge") { Tag = "Bridge" };
        // Centred on the x where the car's tween ends, so a change of SideShift moves the car and
        // its target together.
        bridge.Transform.Position = new Vector3(SideShift, 1, 12);
        var bt = bridge.AddComponent<BoxCollider>();
        bt.Size = new Vector3(6, 2, 4);
        bt.IsTrigger = true;

        var car = new GameObject("Car") { LayerName = "Car" };
        car.Transform.Position = new Vector3(0, 0.8f, -20);
        var body = car.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = car.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.8f;
        capsule.Height = 3f;
        capsule.Direction = 2;
        capsule.Friction = 0f;
        car.AddComponent<ProvingCar>();

        for (int i = 0; i < TumblerCount; i++)
        {
            var box = new GameObject($"Tumbler{i}");
            // Heights climb by 0.7 from 2 to 18.1, which spreads the fall over time. A box takes
            // 11 Rng draws in all; adding or reordering one changes the values drawn after it.
            box.Transform.Position = new Vector3(-10 + Rng.Range(-2f, 2f), 2 + i * 0.7f, Rng.Range(-6f, 6f));
            box.Transform.Rotation = MathX.Euler(Rng.Range(0f, 360f), Rng.Range(0f, 360f), Rng.Range(0f, 360f));
            box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.8f);
            var rb = box.AddComponent<Rigidbody>();
            rb.Velocity = new Vector3(Rng.Range(-3f, 3f), Rng.Range(1f, 3.5f), Rng.Range(-3f, 3f));
            rb.AngularVelocity = new Vector3(Rng.Range(-2f, 2f), Rng.Range(-4f, 4f), Rng.Range(-2f, 2f));
        }
    }
}

/// <summary>Drives the proving car and writes down what it meets.</summary>
public sealed class ProvingCar : Component
{
    public readonly List<string> Events = new();
    public readonly HashSet<string> BricksTaken = new();
    public int PhysicsSteps;
    public int RoutineTicks;
    public bool OnBridge;
    public int TicksOnBridge;
    private Rigidbody _body = null!;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>()!;
        // At 8 units a second the car covers 12 units in these 1.5 s, to about z = -8, so it cuts
        // across brick columns before it straightens out.
        _body.TweenMoveX(ProvingScene.SideShift, 1.5f).SetEase(Ease.InOutSine);
        StartRoutine(CountSteps());
    }

    protected override void FixedUpdate()
    {
        PhysicsSteps++;
        var v = Transform.Forward * ProvingScene.CarSpeed;
        // Only X and Z are replaced; keeping Y lets gravity go on building up.
        _body.Velocity = new Vector3(v.X, _body.Velocity.Y, v.Z);
    }

    private IEnumerator CountSteps()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            // Counted by the routine and not by FixedUpdate, so the two schedules can be compared.
            RoutineTicks++;
            if (OnBridge) TicksOnBridge++;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Events.Add($"enter {other.GameObject.Name} @{PhysicsSteps}");
        if (other.CompareTag("Brick"))
        {
            BricksTaken.Add(other.GameObject.Name);
            other.Enabled = false; // picked up: the slot empties
        }
        else if (other.CompareTag("Bridge")) OnBridge = true;
    }

    protected override void OnTriggerExit(Collider other)
        => Events.Add($"exit {other.GameObject.Name} @{PhysicsSteps}");
}
