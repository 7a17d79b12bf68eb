using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider is in the physics world while it is
/// enabled and its object is active: disabling it (or deactivating or destroying the object)
/// takes its shape out at once, ends its trigger overlaps (their <see cref="Component.OnTriggerExit"/>
/// is delivered after the next physics step) and raises no new enters. Its geometry is scaled by
/// the object's lossy scale; changing it at run time updates the shape in place.
///
/// The collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it;
/// without one it is a static collider (moving its transform still moves it).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Friction of a new collider.</summary>
    public const float DefaultFriction = 0.5f;

    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = DefaultFriction;

    // World bookkeeping (PhysicsWorld owns these).
    internal PhysicsBody? Body;
    /// <summary>The collider's Jitter primitive (centred on the origin, unturned).</summary>
    internal RigidBodyShape? Primitive;
    /// <summary>The primitive placed within the body, made when first needed.</summary>
    internal ColliderShape? Wrapper;
    /// <summary>Whichever of the two is on the body.</summary>
    internal RigidBodyShape? Shape;
    internal int SeenVersion;
    internal Transform? SeenParent;
    internal Vector3 FramePosition;
    internal Quaternion FrameRotation = Quaternion.Identity;
    internal Vector3 FrameScale = Vector3.One;
    internal int PairCount;
    /// <summary>This collider's static body while it is disabled, kept for its next enable.</summary>
    internal PhysicsBody? Parked;

    /// <summary>The world is going away: forget every part of it this collider held.</summary>
    internal void Detach()
    {
        Body = null;
        Primitive = null;
        Wrapper = null;
        Shape = null;
        PairCount = 0;
    }

    /// <summary>A trigger reports overlaps (<see cref="Component.OnTriggerEnter"/> / exit) and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (value == _isTrigger) return;
            _isTrigger = value;
            if (Body is not null) GameObject.Runtime.Physics.OnSolidityChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (value == _center) return;
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Friction coefficient (default 0.5). A contact uses the smaller of the two colliders'
    /// values, so a collider with 0 slides on everything: a car set up by <see cref="CarBody"/>
    /// runs at exactly the speed it sets. A friction set for the pair of the colliders' layers
    /// (<see cref="PhysicsWorld.SetLayerFriction"/>) overrides both. A change applies to contacts
    /// that begin afterwards.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set => _friction = MathF.Max(0f, value);
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Body is not null) return Body.Rigidbody;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.IsActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space box around the shape, from the transform as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var center = t.TransformPoint(_center);
            return new Bounds(center, 2f * WorldExtents(t.Rotation * AxisRotation, t.LossyScale));
        }
    }

    protected internal override void OnEnable() => GameObject.Runtime.Physics.AddCollider(this);

    protected internal override void OnDisable() => GameObject.Runtime.Physics.RemoveCollider(this);

    protected internal override void OnDestroy() => GameObject.Runtime.Physics.ReleaseParked(this);

    internal void GeometryChanged()
    {
        if (Body is not null) GameObject.Runtime.Physics.OnGeometryChanged(this);
    }

    // ---------------------------------------------------------------- shape geometry

    /// <summary>The Jitter primitive for this collider at <paramref name="scale"/>, centred on the
    /// origin; an <see cref="IColliderShape"/> naming this collider.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Sets the dimensions of a primitive made by <see cref="CreatePrimitive"/>.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>Turns the primitive's own axes onto the collider's (capsules lie along Y in Jitter).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Volume at <paramref name="scale"/> (weights the centre of mass of a compound body).</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Half extents of the world box around the shape turned by <paramref name="rotation"/>
    /// (which already includes <see cref="AxisRotation"/>).</summary>
    internal abstract Vector3 WorldExtents(Quaternion rotation, Vector3 scale);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
