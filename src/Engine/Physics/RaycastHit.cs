using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray hit: the collider, the world point and surface normal, and the distance from the ray's origin.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    /// <summary>Unit surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The transform of the hit rigid body, or of the collider if it is static.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}
