using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are the colliders on its object and on child objects that
/// have no <see cref="Rigidbody"/> of their own: together they form one compound body. Without a
/// rigid body above them, colliders are static.
///
/// Units and frames: positions in metres, <see cref="Velocity"/> in m/s and
/// <see cref="AngularVelocity"/> in radians per second, both in world space (the engine's
/// rotation setters take degrees; angular velocity does not). <see cref="Constraints"/> name
/// world axes.
///
/// Poses: game code and tweens may set the transform (or <see cref="Position"/> /
/// <see cref="Rotation"/>) between steps; the next physics step teleports the body there. After a
/// step the transforms of dynamic and moving kinematic bodies are set from the simulation. A
/// dynamic body under a parent that moves does not follow the parent: the simulation keeps it
/// where it is (its local pose changes instead).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private bool _kinematicRotation;
    private Vector3? _centerOfMass;
    // Velocities while the body is not in the world (before its first enable, or disabled).
    private Vector3 _velocity, _angularVelocity;

    internal PhysicsBody? Body;
    /// <summary>This component's Jitter body while it is disabled, kept for its next enable.</summary>
    internal PhysicsBody? Parked;
    internal bool MoveQueued;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    private PhysicsWorld? World => GameObject?.Runtime.Physics;

    // ---------------------------------------------------------------- settings

    /// <summary>Mass in kilograms (default 1); the colliders' shapes give the inertia.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            value = MathF.Max(value, 1e-6f);
            if (value == _mass) return;
            _mass = value;
            if (Body is not null) World!.RebuildMass(Body);
        }
    }

    /// <summary>Linear damping per second (default 0): velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular damping per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body is moved by code (<see cref="MovePosition"/>, <see cref="MoveRotation"/>,
    /// the transform, or a set <see cref="Velocity"/>), pushes dynamic bodies and ignores forces.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (value == _isKinematic) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Body.Body.Velocity = JVector.Zero; Body.Body.AngularVelocity = JVector.Zero; }
            World!.OnMotionTypeChanged(Body);
        }
    }

    /// <summary>Axes along which the body may not move or about which it may not turn (world space).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.Body.AllowedMotion = ToMotionAxes(value, _kinematicRotation);
        }
    }

    /// <summary>
    /// The body's rotation belongs to code alone: contacts, forces, torques and angular velocities
    /// never turn it, about any axis and whatever <see cref="Constraints"/> says; setting the
    /// transform's rotation (directly, by <see cref="Rotation"/>, <see cref="MoveRotation"/> or a
    /// tween) still turns it, and the body drives on along the new heading. Its position stays
    /// simulated. A car pushed nose first into a wall or another car would otherwise be turned
    /// aside by the contact and slide off (see <see cref="CarBody"/>). Default false.
    /// </summary>
    public bool KinematicRotation
    {
        get => _kinematicRotation;
        set
        {
            if (value == _kinematicRotation) return;
            _kinematicRotation = value;
            if (value) _angularVelocity = Vector3.Zero;
            if (Body is not null) Body.Body.AllowedMotion = ToMotionAxes(_constraints, value);
        }
    }

    /// <summary>Shortcut for the three rotation freezes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Centre of mass in the object's local space. Unless set, it is the volume-weighted centre of
    /// the body's solid (non-trigger) colliders. <see cref="ResetCenterOfMass"/> returns to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOfMass is { } c) return c;
            if (Body is null) return Vector3.Zero;
            return Div(Body.Com, Transform.LossyScale);
        }
        set
        {
            _centerOfMass = value;
            if (Body is not null) World!.RebuildMass(Body);
        }
    }

    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        if (Body is not null) World!.RebuildMass(Body);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    internal Vector3? CustomCenterOfMass => _centerOfMass;

    // ---------------------------------------------------------------- motion

    /// <summary>Linear velocity in world space, m/s. On a kinematic body a set velocity moves it.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? (Vector3)Body.Body.Velocity : _velocity;
        set
        {
            if (Body is not null) Body.Body.Velocity = value;
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in world space, radians per second. Frozen rotation axes (and
    /// every axis under <see cref="KinematicRotation"/>) keep 0.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? (Vector3)Body.Body.AngularVelocity : _angularVelocity;
        set
        {
            if (_kinematicRotation) value = Vector3.Zero;
            if (Body is not null) Body.Body.AngularVelocity = value;
            else _angularVelocity = value;
        }
    }

    /// <summary>World position of the object. Setting it teleports the body at the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation of the object. Setting it teleports the body at the next step.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// Kinematic: moves to <paramref name="position"/> during the next step, with the velocity that
    /// takes it there, so it pushes what it meets. Dynamic: sets the position at once and clears
    /// the velocity along the axes the move changes, so a body moved by a tween does not keep
    /// falling, while a sideways tween leaves the body's forward velocity alone.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Body is not null)
        {
            MoveTargetPosition = position;
            HasMovePosition = true;
            World!.QueueMove(this);
            return;
        }
        var from = Transform.Position;
        var v = Velocity;
        if (position.X != from.X) v.X = 0f;
        if (position.Y != from.Y) v.Y = 0f;
        if (position.Z != from.Z) v.Z = 0f;
        Transform.Position = position;
        Velocity = v;
    }

    /// <summary>Kinematic: turns to <paramref name="rotation"/> during the next step. Dynamic: sets
    /// the rotation at once and clears the angular velocity.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body is not null)
        {
            MoveTargetRotation = Quaternion.Normalize(rotation);
            HasMoveRotation = true;
            World!.QueueMove(this);
            return;
        }
        Transform.Rotation = rotation;
        AngularVelocity = Vector3.Zero;
    }

    /// <summary>Adds a force at the centre of mass (see <see cref="ForceMode"/>); ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        Velocity += LinearChange(force, mode);
    }

    /// <summary>Adds a force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        Velocity += LinearChange(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque in world space (see <see cref="ForceMode"/>): with
    /// <see cref="ForceMode.VelocityChange"/> the vector is added to the angular velocity (rad/s).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        float dt = StepLength;
        Vector3 change = mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * dt,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
        AngularVelocity += change;
    }

    /// <summary>Stops the body. The world keeps every body awake (a velocity-driven car must
    /// always get its contacts), so this does not take it out of the simulation.</summary>
    public void Sleep()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        Body?.Body.SetActivationState(false);
    }

    public void WakeUp() => Body?.Body.SetActivationState(true);

    public bool IsSleeping => Body is not null && !Body.Body.IsActive;

    // ---------------------------------------------------------------- hooks

    protected internal override void OnEnable() => GameObject.Runtime.Physics.AddRigidbody(this);

    protected internal override void OnDisable() => GameObject.Runtime.Physics.RemoveRigidbody(this);

    protected internal override void OnDestroy() => GameObject.Runtime.Physics.ReleaseParked(this);

    // ---------------------------------------------------------------- world side

    /// <summary>Copies the settings into a freshly created Jitter body.</summary>
    /// <summary>The world is going away: keep the last motion, forget the body.</summary>
    internal void Detach()
    {
        if (Body is null) return;
        _velocity = (Vector3)Body.Body.Velocity;
        _angularVelocity = (Vector3)Body.Body.AngularVelocity;
        Body = null;
    }

    internal void Configure(RigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints, _kinematicRotation);
        body.Damping = Damping(StepLength);
    }

    /// <summary>Velocities to start a new body with (and the ones kept when it leaves the world).</summary>
    internal void KeepVelocities(Vector3 linear, Vector3 angular) { _velocity = linear; _angularVelocity = angular; }
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private void ApplyDamping()
    {
        if (Body is not null) Body.Body.Damping = Damping(StepLength);
    }

    // Jitter damps by a factor per step; the drag values are per second, for the engine's step length.
    private (float, float) Damping(float dt)
        => (1f - 1f / (1f + _drag * dt), 1f - 1f / (1f + _angularDrag * dt));

    private float StepLength => GameObject is null ? Clock.DefaultFixedDeltaTime : GameObject.Runtime.Clock.FixedDeltaTime;

    private Vector3 LinearChange(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * (StepLength / _mass),
        ForceMode.Impulse => v / _mass,
        ForceMode.Acceleration => v * StepLength,
        _ => v,
    };

    private Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        if (Body is null) return worldTorque / _mass;
        var body = Body.Body;
        Quaternion q = body.Orientation;
        JVector local = Vector3.Transform(worldTorque, Quaternion.Conjugate(q));
        var inv = body.InverseInertia;
        JVector.Transform(local, inv, out var w);
        return Vector3.Transform(w, q);
    }

    private static Vector3 Div(Vector3 a, Vector3 b)
        => new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c, bool kinematicRotation)
    {
        var m = kinematicRotation ? MotionAxes.Linear : MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
