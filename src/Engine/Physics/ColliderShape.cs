using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider's shape in its Jitter body: the primitive placed by the collider's pose
/// within the body, carrying the collider back to the engine (filters, ray casts, contacts).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive)
        : base(primitive, JVector.Zero, JMatrix.Identity)
        => Collider = collider;

    public Collider Collider { get; }
}
