using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// One Jitter body and the engine objects it stands for: a <see cref="Rigidbody"/> with every
/// collider of its compound, or a single static collider. The body's origin is the owner
/// transform's position moved to the centre of mass (<see cref="Com"/>, in the owner's unscaled
/// frame); its orientation is the owner's rotation.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Transform owner, Rigidbody? rigidbody)
    {
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public readonly RigidBody Body;
    public readonly Transform Owner;
    /// <summary>Null for a static collider's body.</summary>
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new(2);

    /// <summary>Position in the world's body list.</summary>
    public int Index = -1;
    /// <summary>Owner (and owner's parent) <see cref="Transform.Version"/> when the body and the
    /// transform last agreed; a difference means game code moved the transform.</summary>
    public int Version, ParentVersion;
    /// <summary>The owner's parent when <see cref="ParentVersion"/> was taken.</summary>
    public Transform? Parent;
    public Vector3 Com;
    /// <summary>Linear velocity before the current step (relative velocity of a new contact).</summary>
    public Vector3 VelocityBeforeStep;
    /// <summary>Last step in which the body was teleported to its transform.</summary>
    public long TeleportStep = -1;
    /// <summary>The push that last listed this body among those to check.</summary>
    public long PushMark;
    /// <summary>A kinematic move gave the body a velocity for one step; clear it afterwards.</summary>
    public bool MoveVelocityApplied;

    public bool IsStatic => Rigidbody is null;
    public bool IsDynamic => Rigidbody is not null && Body.MotionType == MotionType.Dynamic;
}
