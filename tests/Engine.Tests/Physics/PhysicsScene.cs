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

/// <summary>Builds test scenes through the engine API.</summary>
internal static class PhysicsScene
{
    public static TestHost Host(Action build) => new(new BuildList().Add("t", build), "t");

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

    /// <summary>A car-like body: a capsule along Z, rotation X and Z frozen, driven by velocity.</summary>
    public static GameObject Car(string name, Vector3 position, Vector3 velocity, int layer = Layers.Car)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.8f;
        capsule.Height = 3f;
        capsule.Friction = 0f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        go.AddComponent<VelocityDriver>().Velocity = velocity;
        go.AddComponent<PhysicsLog>();
        return go;
    }

    public static PhysicsLog Log(this TestHost host, string name) => host.Get(name).GetComponent<PhysicsLog>()!;

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
