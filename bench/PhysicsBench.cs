using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.App;
using Engine.Physics;

namespace Bench;

/// <summary>
/// One physics step of a busy level through the engine's <see cref="PhysicsWorld"/>: 4 capsule
/// cars driven by velocity and turning (their heading set every step, as the game's cars do),
/// each with an enlarged brick pick-up trigger on "OnlyBricks", over 300 brick triggers; 20
/// static boxes (a platform, four walls, 15 posts); 60 small boxes kept tumbling: one is kicked
/// back up every step, towards its home spot. <see cref="Heap"/> false scatters them over a
/// field (bricks knocked off cars land apart); true piles them into one heap inside the posts,
/// the worst case (every box touches several others every step). The scene is built by a scene
/// builder through a real runtime.
/// Baseline: the same Jitter world driven the same way through its own bodies and stepped bare
/// (no pose sync, no events; the engine's trigger filter stays in, as any layered use needs one).
/// Goals: median below 0.25 ms single-threaded; 0 bytes per step.
/// Run: <c>dotnet run -c Release --project bench -- --filter '*Physics*'</c>; per-step median
/// and p99: <c>dotnet run -c Release --project bench -- physics [--steps N]</c>.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private PhysicsLevel _level = null!;

    [Params(false, true)]
    public bool Heap { get; set; }

    [GlobalSetup]
    public void Setup() => _level = PhysicsLevel.Create(Heap);

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _level.StepBare();

    [Benchmark]
    public void EngineStep() => _level.Step();

    /// <summary>A whole frame holding one physics step (hooks, routines, tweens; no drawing).</summary>
    [Benchmark]
    public void FrameWithOneStep() => _level.Frame();

    /// <summary>Per-step times over many steps: median, p99, and bytes allocated per step.</summary>
    public static int Run(string[] args)
    {
        int steps = 5000;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--steps") steps = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        foreach (bool heap in new[] { false, true }) RunSteps(steps, heap);
        return 0;
    }

    private static void RunSteps(int steps, bool heap)
    {
        using var level = PhysicsLevel.Create(heap);
        var times = new double[steps];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            level.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        var physics = level.Host.Runtime.Physics;
        Console.WriteLine($"{(heap ? "heap" : "field")}: physics step over {steps} steps after warm-up: median {times[steps / 2]:F4} ms, "
            + $"p99 {times[(int)(steps * 0.99)]:F4} ms, max {times[^1]:F4} ms, {(double)bytes / steps:F1} bytes/step");
        Console.WriteLine($"  {physics.BodyCount} bodies, {physics.TriggerPairCount} trigger pairs and {physics.ContactPairCount} contacts at the end, "
            + $"{level.TriggerEnters} trigger enters over the run");
    }
}

/// <summary>The benchmark level, warmed up.</summary>
internal sealed class PhysicsLevel : IDisposable
{
    private const float Dt = Clock.DefaultFixedDeltaTime;
    private readonly Rigidbody[] _cars;
    private readonly Rigidbody[] _tumblers;
    private readonly Vector3[] _homes;
    private readonly float[] _yaw;
    private int _kick;

    private PhysicsLevel(TestHost host)
    {
        Host = host;
        _cars = host.Runtime.FindObjectsOfType<Rigidbody>().Where(r => r.GameObject.Name.StartsWith("car", StringComparison.Ordinal)).ToArray();
        _tumblers = host.Runtime.FindObjectsOfType<Rigidbody>().Where(r => r.GameObject.Name.StartsWith("tumbler", StringComparison.Ordinal)).ToArray();
        _homes = new Vector3[_tumblers.Length];
        for (int i = 0; i < _homes.Length; i++) _homes[i] = _tumblers[i].Transform.Position;
        _yaw = new float[_cars.Length];
        for (int i = 0; i < _yaw.Length; i++) _yaw[i] = i * 90f;
    }

    public TestHost Host { get; }
    public int TriggerEnters => BrickCounter.Enters;

    public static PhysicsLevel Create(bool heap)
    {
        BrickCounter.Enters = 0;
        var level = new PhysicsLevel(new TestHost(new BuildList().Add("level", () => Build(heap)), "level", frameTime: Dt));
        // Warm-up: the heap settles into its steady churn, pools and the JIT fill.
        for (int i = 0; i < 3000; i++) level.Step();
        return level;
    }

    /// <summary>What the game's car controllers and a kicker do in FixedUpdate, then the engine's step.</summary>
    public void Step()
    {
        Drive();
        Host.Runtime.Physics.Step(Dt);
    }

    /// <summary>The same driving done on the Jitter bodies themselves, and only Jitter stepped.</summary>
    public void StepBare()
    {
        for (int i = 0; i < _cars.Length; i++)
        {
            var body = _cars[i].Body!.Body;
            _yaw[i] += 40f * Dt;
            var heading = MathX.Euler(0f, _yaw[i], 0f);
            body.Orientation = heading;
            var v = Vector3.Transform(Vector3.UnitZ, heading) * 8f;
            body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
        }
        var box = _tumblers[_kick].Body!.Body;
        var home = _homes[_kick];
        _kick = (_kick + 1) % _tumblers.Length;
        Vector3 at = box.Position;
        if (at.Y < 1.5f)
        {
            box.Velocity = new Vector3((home.X - at.X) * 0.8f + 0.4f, 3f, (home.Z - at.Z) * 0.8f - 0.3f);
            box.AngularVelocity = new Vector3(3f, 1f, -2f);
        }
        Host.Runtime.Physics.StepJitterOnly(Dt);
    }

    public void Frame()
    {
        Drive();
        Host.Runtime.Frame(Dt);
    }

    private void Drive()
    {
        for (int i = 0; i < _cars.Length; i++)
        {
            var rb = _cars[i];
            _yaw[i] += 40f * Dt; // circles of about 10 m radius
            var heading = MathX.Euler(0f, _yaw[i], 0f);
            rb.Rotation = heading;
            var v = Vector3.Transform(Vector3.UnitZ, heading) * 8f;
            rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
        }
        var box = _tumblers[_kick];
        var home = _homes[_kick];
        _kick = (_kick + 1) % _tumblers.Length;
        var at = box.Transform.Position;
        if (at.Y < 1.5f)
        {
            box.Velocity = new Vector3((home.X - at.X) * 0.8f + 0.4f, 3f, (home.Z - at.Z) * 0.8f - 0.3f);
            box.AngularVelocity = new Vector3(3f, 1f, -2f);
        }
    }

    // The game's own layer set-up, made the same way: the pick-up zones reach bricks only.
    private static readonly int CarLayer = Layers.Define("Car");
    private static readonly int PickUpLayer = Layers.Define("OnlyBricks");
    private static readonly int BrickLayer = Layers.Define("Brick");

    private static void Build(bool heap)
    {
        Runtime.Current.Physics.SetLayerCollisionMask(PickUpLayer, 1 << BrickLayer);
        var platform = new GameObject("platform");
        platform.Transform.Position = new Vector3(0f, -0.5f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("wall" + i);
            var side = MathX.Euler(0f, i * 90f, 0f);
            wall.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 1f, 40f), side), side);
            wall.AddComponent<BoxCollider>().Size = new Vector3(80f, 2f, 1f);
        }
        // The tumbling heap's pen: 15 posts around it.
        for (int i = 0; i < 15; i++)
        {
            var post = new GameObject("post" + i);
            float a = i * MathF.Tau / 15f;
            post.Transform.Position = new Vector3(30f + 5f * MathF.Cos(a), 1f, 30f + 5f * MathF.Sin(a));
            post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }

        for (int r = 0; r < 15; r++)
        for (int c = 0; c < 20; c++)
        {
            var brick = new GameObject("brick") { Layer = BrickLayer };
            brick.Transform.Position = new Vector3(-19f + c * 2f, 0.25f, -14f + r * 2f);
            var box = brick.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.8f, 0.5f, 1.2f);
            box.IsTrigger = true;
        }

        for (int i = 0; i < 4; i++)
        {
            var car = new GameObject("car" + i) { Layer = CarLayer };
            car.Transform.Position = new Vector3(-10f + (i % 2) * 20f, 0.8f, -6f + (i / 2) * 12f);
            var capsule = car.AddComponent<CapsuleCollider>();
            capsule.Direction = 2;
            capsule.Radius = 0.8f;
            capsule.Height = 3f;
            CarBody.Configure(car).Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            car.AddComponent<BrickCounter>();
            var collector = new GameObject("collector") { Layer = PickUpLayer };
            collector.Transform.SetParent(car.Transform, false);
            var pick = collector.AddComponent<BoxCollider>();
            pick.Size = new Vector3(3f, 1f, 4f);
            pick.IsTrigger = true;
        }

        for (int i = 0; i < 60; i++)
        {
            var box = new GameObject("tumbler" + i);
            box.Transform.Position = heap
                ? new Vector3(30f + Rng.Range(-3f, 3f), 1f + i * 0.4f, 30f + Rng.Range(-3f, 3f))
                : new Vector3(-25f + (i % 10) * 3f, 1f + (i % 7) * 0.3f, 22f + (i / 10) * 3f);
            box.Transform.Rotation = MathX.Euler(Rng.Range(0f, 360f), Rng.Range(0f, 360f), 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.3f, 0.7f);
            box.AddComponent<Rigidbody>();
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the bricks a car's triggers meet (the delivery path the game's cars use).</summary>
internal sealed class BrickCounter : Component
{
    public static int Enters;

    protected internal override void OnTriggerEnter(Collider other) => Enters++;
}
