using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter shape that stands for an engine collider (filters, ray casts and contacts name it).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A collider's primitive placed and turned within its body: used when the collider is
/// off its body's origin (a centre, a child object, the centre of mass) or turned (a capsule
/// along X or Z). Otherwise the primitive goes on the body as it is, which is cheaper to collide.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive)
        : base(primitive, JVector.Zero, JMatrix.Identity)
        => Collider = collider;

    public Collider Collider { get; }
}

internal sealed class ColliderBox : BoxShape, IColliderShape
{
    public ColliderBox(Collider collider, Vector3 size) : base(size) => Collider = collider;
    public Collider Collider { get; }
}

internal sealed class ColliderSphere : SphereShape, IColliderShape
{
    public ColliderSphere(Collider collider, float radius) : base(radius) => Collider = collider;
    public Collider Collider { get; }
}

internal sealed class ColliderCapsule : CapsuleShape, IColliderShape
{
    public ColliderCapsule(Collider collider, float radius, float length) : base(radius, length) => Collider = collider;
    public Collider Collider { get; }
}
