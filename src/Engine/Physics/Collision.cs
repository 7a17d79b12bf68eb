using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A solid contact that began, as <see cref="Component.OnCollisionEnter"/> receives it. The
/// engine reuses one instance for every call: read what you need during the call and keep
/// values (the other object, the point), not the <see cref="Collision"/> itself.
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's rigid body, or null if it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other body minus this body's, just before the contact (m/s); its
    /// length is the speed of the crash.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>A point of the contact in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit contact normal pointing from the other collider towards this object.</summary>
    public Vector3 Normal { get; internal set; }
}
