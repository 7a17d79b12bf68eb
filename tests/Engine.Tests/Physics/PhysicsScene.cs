using System.Numerics;
using Engine.App;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes the physics hooks it receives as "enter:other", "exit:other", "hit:other".</summary>
public sealed class PhysicsLog : Component
{
    public readonly List<string> Events = new();
    public Vector3 LastNormal, LastRelativeVelocity, LastPoint;
    public Rigidbody? LastRigidbody;
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter:" + other.GameObject.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.GameObject.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit:" + collision.GameObject.Name);
        LastNormal = collision.Normal;
        LastRelativeVelocity = collision.RelativeVelocity;
        LastPoint = collision.Point;
        LastRigidbody = collision.Rigidbody;
    }

    public int Count(string entry) => Events.Count(e => e == entry);
}

/// <summary>Sets a rigid body's velocity (and optionally its yaw) every physics step, as a car's controller does.</summary>
public sealed class VelocityDriver : Component
{
    public Vector3 Velocity;
    public float? Yaw;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        if (Yaw is { } yaw) rb.Rotation = MathX.Euler(0f, yaw, 0f);
        rb.Velocity = new Vector3(Velocity.X, rb.Velocity.Y, Velocity.Z);
    }
}

/// <summary>
/// Drives a car as the game does: every physics step its velocity is its forward direction on
/// the ground plane times <see cref="Speed"/>, plus one step of gravity; <see cref="Yaw"/>, when
/// set, is written to its transform first, as steering does.
/// </summary>
public sealed class CarDriver : Component
{
    public float Speed;
    public float? Yaw;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        if (Yaw is { } yaw) Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var f = Transform.Forward;
        rb.Velocity = new Vector3(f.X, 0f, f.Z) * Speed + Engine.Physics.Physics.Gravity * Time.FixedDeltaTime;
    }
}

/// <summary>The tests' own layers, made through the engine's means: cars, cars that pass
/// through cars, and a pick-up zone that meets grains only.</summary>
internal static class TestLayers
{
    public static readonly int Vehicle = Layers.Define("Vehicle");
    public static readonly int Ghost = Layers.Define("Ghost");
    public static readonly int Sieve = Layers.Define("Sieve");
    public static readonly int Grain = Layers.Define("Grain");

    public static void Apply(PhysicsWorld world)
    {
        world.IgnoreLayerCollision(Ghost, Vehicle);
        world.IgnoreLayerCollision(Ghost, Ghost);
        world.SetLayerCollisionMask(Sieve, 1 << Grain);
        world.SetLayerFriction(Vehicle, Vehicle, CarBody.GripBetweenCars);
    }
}

/// <summary>Builds test scenes through the engine API.</summary>
internal static class PhysicsScene
{
    /// <summary>Every root object's pose to the bit, and the physics hooks each one's log heard: two runs that should play alike compare these.</summary>
    public static (List<string> Poses, List<string> Events) RootPosesAndEvents()
    {
        var poses = new List<string>();
        var events = new List<string>();
        foreach (var go in SceneManager.ActiveScene.GetRootObjects())
        {
            var t = go.Transform;
            poses.Add($"{go.Name} {Bits(t.Position.X)} {Bits(t.Position.Y)} {Bits(t.Position.Z)} {Bits(t.Rotation.X)} {Bits(t.Rotation.Y)} {Bits(t.Rotation.Z)} {Bits(t.Rotation.W)}");
            if (go.GetComponent<PhysicsLog>() is { } log) events.Add(go.Name + ": " + string.Join(",", log.Events));
        }
        return (poses, events);
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    /// <summary>A host whose scene <paramref name="build"/> makes, under the tests' layer matrix.</summary>
    public static TestHost Host(Action build) => new(new BuildList().Add("t", () =>
    {
        TestLayers.Apply(Runtime.Current.Physics);
        build();
    }), "t");

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<PhysicsLog>();
        return go;
    }

    public static GameObject Ground(float top = 0f) => Box("ground", new Vector3(0f, top - 0.5f, 0f), new Vector3(100f, 1f, 100f));

    public static Rigidbody Body(GameObject go, bool gravity = true, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>A car as the game builds one: a capsule along Z set up by <see cref="CarBody"/>,
    /// with the rotation constraints the game gives a car on a platform, driven by velocity.</summary>
    public static GameObject Car(string name, Vector3 position, Vector3 velocity, int layer = -1)
    {
        var go = CarShape(name, position, layer);
        go.AddComponent<VelocityDriver>().Velocity = velocity;
        return go;
    }

    /// <summary>A car as above, heading <paramref name="yaw"/> degrees and driven by <see cref="CarDriver"/>.</summary>
    public static GameObject DrivenCar(string name, Vector3 position, float yaw, float speed, int layer = -1)
    {
        var go = CarShape(name, position, layer);
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        go.AddComponent<CarDriver>().Speed = speed;
        return go;
    }

    /// <summary>A car body with no driver: the test gives it its own.</summary>
    public static GameObject CarShape(string name, Vector3 position, int layer = -1)
    {
        var go = new GameObject(name) { Layer = layer < 0 ? TestLayers.Vehicle : layer };
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.8f;
        capsule.Height = 3f;
        var rb = CarBody.Configure(go);
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        go.AddComponent<PhysicsLog>();
        return go;
    }

    /// <summary>The heading about Y in degrees, 0..360, from the forward direction.</summary>
    public static float Heading(GameObject go)
    {
        var f = go.Transform.Forward;
        float deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return deg < 0f ? deg + 360f : deg;
    }

    public static PhysicsLog Log(this TestHost host, string name) => host.Get(name).GetComponent<PhysicsLog>()!;

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
