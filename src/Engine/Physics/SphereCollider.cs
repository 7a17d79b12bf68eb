/*
 * Gives the physics engine a sphere's shape, volume and world extents, all derived from the same
 * scaled radius so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // An unchanged radius returns here, so GeometryChanged runs only for a new value.
            if (value == _radius) return;
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// A sphere cannot stretch, so radius 0.5 at scale (1, 2, 3) becomes 1.5.
    /// </summary>
    private float Scaled(Vector3 scale) => Positive(_radius * MaxAbs(scale));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new ColliderSphere(this, Scaled(scale));

    /// <summary>
    /// Resizes the existing shape in place; the cast throws unless it is a SphereShape.
    /// </summary>
    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((SphereShape)primitive).Radius = Scaled(scale);

    internal override float Volume(Vector3 scale)
    {
        float r = Scaled(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Turning a sphere changes nothing, so rotation is ignored and each axis gets the radius, not
    /// the diameter.
    /// </summary>
    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 scale) => new(Scaled(scale));
}
