using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics scene of one runtime, over a Jitter2 world stepped on the main thread.
///
/// One <see cref="Step"/> (called by the runtime after the components' physics step, the
/// routines waiting for it and the physics-step tweens):
/// <list type="number">
/// <item>transforms moved since the last step (by game code, tweens, parents) are pushed into
///   their bodies: static and kinematic bodies and dynamic roots teleport there;</item>
/// <item>kinematic <see cref="Rigidbody.MovePosition"/> / <see cref="Rigidbody.MoveRotation"/>
///   become velocities for this step;</item>
/// <item>Jitter steps once (deterministic solver, single thread, bodies never sleep);</item>
/// <item>dynamic and moving kinematic bodies are pulled back into their transforms (the poses
///   a drawn frame shows in between end here: see <see cref="Rendering.DrawInterpolation"/>);</item>
/// <item>trigger enters and exits and solid-contact enters are collected, sorted by the
///   colliders' creation order, and delivered (see <see cref="Dispatch"/>).</item>
/// </list>
/// Structure (colliders and rigid bodies enabled, disabled, added, removed, resized) is applied
/// at once, so queries made right after see it.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new(512);
    // Shape id -> collider, to name the colliders of a Jitter contact.
    private readonly Dictionary<ulong, Collider> _shapes = new(1024);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<Rigidbody> _movers = new(8);
    private readonly Action<Arbiter> _beginCollide;
    private readonly uint[] _ignore = new uint[32];
    private readonly float[] _layerFriction = new float[32 * 32];
    private long _step;
    private float _contactMargin = 0.05f;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // A car driven by velocity on a static platform must get its contacts every step.
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.DynamicTree.Filter = TreeFilter;
        Rest(_world.NullBody);
        _beginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        ResetLayerCollisions();
        ReserveStepLists();
    }

    /// <summary>Gravity in m/s² (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Jitter bodies in the world (one per rigid body, one per static collider).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies Jitter simulates in each step: the dynamic and kinematic ones (static bodies rest).</summary>
    internal int AwakeBodyCount => _world.RawData.ActiveRigidBodies.Length;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => _step;

    /// <summary>
    /// How far apart (in metres, default 0.05) two solid colliders that touched may drift while
    /// they still count as one contact: a car that keeps pushing into a wall, slides along it or
    /// rebounds by less than this raises one <see cref="Component.OnCollisionEnter"/>, not one
    /// per flicker of the solver's contact points. 0 ends a contact as soon as the solver drops it.
    /// </summary>
    public float ContactMargin
    {
        get => _contactMargin;
        set => _contactMargin = MathF.Max(0f, value);
    }

    /// <summary>Trigger pairs overlapping and solid pairs touching after the last step.</summary>
    public int TriggerPairCount => _triggers.Count;
    public int ContactPairCount => _contacts.Count;

    /// <summary>Steps only Jitter (its filter still records trigger overlaps): the baseline that
    /// benchmarks compare <see cref="Step"/> with.</summary>
    internal void StepJitterOnly(float dt)
    {
        if (IsDisposed) return;
        _triggerHits.Clear();
        _world.Step(dt, false);
    }

    // ---------------------------------------------------------------- layers

    /// <summary>
    /// Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each
    /// other, for contacts and triggers alike. Contacts between them that exist now end at once.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        SetIgnore(a, b, ignore);
        DropContactsWhere(static (w, c1, c2) => !w.LayersInteract(c1.GameObject.Layer, c2.GameObject.Layer));
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return !LayersInteract(a, b);
    }

    /// <summary>
    /// Makes <paramref name="layer"/> meet exactly the layers in <paramref name="mask"/> (bit n for
    /// layer n), both ways: a pick-up zone that only bricks may reach is its layer with the
    /// bricks' layer alone in the mask. Contacts that the new set forbids end at once.
    /// </summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (int l = 0; l < 32; l++) SetIgnore(layer, l, (mask & (1 << l)) == 0);
        DropContactsWhere(static (w, c1, c2) => !w.LayersInteract(c1.GameObject.Layer, c2.GameObject.Layer));
    }

    /// <summary>The layers that <paramref name="layer"/> meets, as a bit mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)~_ignore[layer];
    }

    /// <summary>
    /// Sets the friction of contacts between colliders on layers <paramref name="a"/> and
    /// <paramref name="b"/>, in place of the smaller of the two colliders' own values; null
    /// returns the pair to that rule. A car that must not lose speed on the floor keeps friction 0
    /// on its collider, and cars still grip each other in a crash through their layers' pair.
    /// Applies to contacts that begin afterwards.
    /// </summary>
    public void SetLayerFriction(int a, int b, float? friction)
    {
        CheckLayer(a);
        CheckLayer(b);
        float f = friction is { } v ? MathF.Max(0f, v) : float.NaN;
        _layerFriction[a * 32 + b] = f;
        _layerFriction[b * 32 + a] = f;
    }

    /// <summary>The friction set for the layer pair, or null when the colliders' own values decide.</summary>
    public float? GetLayerFriction(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        float f = _layerFriction[a * 32 + b];
        return float.IsNaN(f) ? null : f;
    }

    /// <summary>Every layer meets every layer, with no friction set per layer pair: a new world
    /// starts so, and the game sets its own matrix at start-up.</summary>
    public void ResetLayerCollisions()
    {
        Array.Clear(_ignore);
        Array.Fill(_layerFriction, float.NaN);
        DropContactsWhere(static (w, c1, c2) => !w.LayersInteract(c1.GameObject.Layer, c2.GameObject.Layer));
    }

    internal bool LayersInteract(int a, int b) => (_ignore[a] & (1u << b)) == 0;

    private void SetIgnore(int a, int b, bool ignore)
    {
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
    }

    /// <summary>The object's layer changed: its colliders' contacts end now (Jitter would keep
    /// them), and the next step decides its pairs under the new layer.</summary>
    internal void OnLayerChanged(GameObject go)
    {
        if (IsDisposed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { Body: not null } c) DropContacts(c);
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One physics step of <paramref name="dt"/> seconds (see the class comment).</summary>
    internal void Step(float dt)
    {
        if (IsDisposed) return;
        if (dt <= 0f) return;
        _step++;
        bool timed = FrameSections.On;
        long t = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        try
        {
            PushTransforms();
            if (timed) t = FrameSections.Lap(FrameSections.Section.PushTransforms, t);
            ApplyMoves(dt);
            if (timed) t = FrameSections.Lap(FrameSections.Section.ApplyMoves, t);
            _triggerHits.Clear();
            FitPairTable();
            _world.Step(dt, false);
            if (timed)
            {
                t = FrameSections.Lap(FrameSections.Section.JitterStep, t);
                var split = _world.DebugTimings;
                for (int i = 0; i < FrameSections.JitterMs.Length && i < split.Length; i++) FrameSections.JitterMs[i] += split[i];
            }
            PullTransforms();
            // What contact and trigger handlers move from here on is drawn as the frame code's moves are.
            _runtime.Interpolation.EndStep();
            if (timed) t = FrameSections.Lap(FrameSections.Section.PullTransforms, t);
            CollectTriggerEvents();
            if (timed) t = FrameSections.Lap(FrameSections.Section.TriggerEvents, t);
            CollectContactEvents();
            if (timed) t = FrameSections.Lap(FrameSections.Section.ContactEvents, t);
        }
        catch (Exception e)
        {
            Log.Error($"physics step failed: {e}");
        }
        Dispatch();
        if (timed) FrameSections.Lap(FrameSections.Section.Dispatch, t);
    }

    // ---------------------------------------------------------------- structure

    internal void AddCollider(Collider c)
    {
        if (IsDisposed) return;
        if (c.Body is not null) return;
        var owner = FindOwner(c.Transform) ?? UnparkBody(c) ?? CreateStaticBody(c.Transform);
        Attach(c, owner);
        if (owner.IsStatic)
        {
            if (!c.IsTrigger) ReserveStaticBody(owner.Body);
            PlaceBody(owner);
        }
        else RebuildMass(owner);
    }

    /// <summary>
    /// A collider of a prepared object (see <see cref="PreparedObject"/>) gets, ahead, the static
    /// body, shape and wrapper its first enable would make, waiting as a disabled collider's body
    /// waits: that enable then takes them. Out of the step's lists and asleep, the body changes
    /// no step; the ids Jitter gives its shapes come earlier than they would have, which moves
    /// no solid contact (a trigger makes none, and later shapes keep their order).
    /// </summary>
    internal void PrepareParked(Collider c)
    {
        if (IsDisposed || c.Parked is not null || c.Body is not null) return;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        Rest(body);
        if (!c.IsTrigger) ReserveStaticBody(body);
        c.Parked = new PhysicsBody(body, c.Transform, null);
        c.Primitive ??= c.CreatePrimitive(c.Transform.LossyScale);
        c.Wrapper ??= new ColliderShape(c, c.Primitive);
    }

    /// <summary>The collider is gone for good: the static body it kept for its next enable goes too.</summary>
    internal void ReleaseParked(Collider c)
    {
        var parked = c.Parked;
        c.Parked = null;
        if (parked is null || IsDisposed) return;
        _world.Remove(parked.Body);
    }

    internal void RemoveCollider(Collider c)
    {
        if (IsDisposed) return;
        var owner = c.Body;
        if (owner is null) return;
        EndPairs(c);
        Detach(c);
        if (!owner.IsStatic) RebuildMass(owner);
    }

    /// <summary>The collider's object was moved under another rigid body (or out from under its
    /// own): it joins the body it now belongs to. Its pairs go on.</summary>
    private void Rehome(Collider c)
    {
        var old = c.Body!;
        Detach(c);
        if (!old.IsStatic) RebuildMass(old);
        var owner = FindOwner(c.Transform) ?? CreateStaticBody(c.Transform);
        Attach(c, owner);
        if (owner.IsStatic) PlaceBody(owner);
        else RebuildMass(owner);
    }

    /// <summary>Whether the collider, moved within the hierarchy, still belongs to its body.</summary>
    private static bool BelongsTo(Collider c, PhysicsBody entry)
    {
        if (entry.IsStatic) return FindOwner(c.Transform) is null;
        for (Transform? x = c.Transform; x is not null; x = x.Parent)
        {
            if (x == entry.Owner) return true;
            var list = x.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { Body: not null }) return false;
        }
        return false;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (IsDisposed) return;
        if (rb.Body is not null) return;
        var entry = rb.Parked;
        rb.Parked = null;
        var body = entry?.Body ?? _world.CreateRigidBody();
        rb.Configure(body);
        ReserveDynamicBody(body);
        // A parked body was put to sleep with its static spell; a new one starts awake.
        if (entry is not null) body.SetActivationState(true);
        entry ??= new PhysicsBody(body, rb.Transform, rb);
        AddBody(entry);
        rb.Body = entry;
        Watch(rb.Transform);
        body.BeginCollide += _beginCollide;

        var moved = _scratchColliders;
        moved.Clear();
        GatherColliders(rb.Transform, rb, moved, true);
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            var old = c.Body!;
            Detach(c);
            if (!old.IsStatic) RebuildMass(old);
            Attach(c, entry);
        }
        moved.Clear();
        RebuildMass(entry);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (IsDisposed) return;
        var entry = rb.Body;
        if (entry is null) return;
        var body = entry.Body;
        rb.KeepVelocities(body.Velocity, body.AngularVelocity);
        rb.Body = null;
        Unwatch(rb.Transform);
        rb.HasMovePosition = rb.HasMoveRotation = false;

        var moved = _scratchColliders;
        moved.Clear();
        moved.AddRange(entry.Colliders);
        for (int i = 0; i < moved.Count; i++) Detach(moved[i]);
        body.BeginCollide -= _beginCollide;
        ParkRigidbody(rb, entry);

        // Its colliders go to the next rigid body above, or become static where they are.
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            var owner = FindOwner(c.Transform) ?? CreateStaticBody(c.Transform);
            Attach(c, owner);
            if (owner.IsStatic) PlaceBody(owner);
            else RebuildMass(owner);
        }
        moved.Clear();
    }

    /// <summary>
    /// A disabled rigid body's Jitter body (shapeless by now) waits in the world as a static body,
    /// out of the step's lists, for the same component's next enable, which configures it afresh:
    /// a body switched off and on again all race long (a knocked-off brick's flight) then makes
    /// no new body. It goes when the component is destroyed.
    /// </summary>
    private void ParkRigidbody(Rigidbody rb, PhysicsBody entry)
    {
        // Static: not integrated, asleep, velocities cleared.
        entry.Body.MotionType = MotionType.Static;
        Rest(entry.Body);
        entry.MoveVelocityApplied = false;
        RemoveFromStep(entry);
        rb.Parked = entry;
    }

    /// <summary>The rigid body is gone for good: the Jitter body it kept for its next enable goes too.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        var parked = rb.Parked;
        rb.Parked = null;
        if (parked is null || IsDisposed) return;
        _world.Remove(parked.Body);
    }

    internal void OnMotionTypeChanged(PhysicsBody entry)
    {
        if (IsDisposed) return;
        // Kinematic-static pairs make no contacts: drop those a dynamic body had.
        if (!entry.IsDynamic)
            for (int i = 0; i < entry.Colliders.Count; i++) DropContacts(entry.Colliders[i]);
    }

    internal void OnGeometryChanged(Collider c)
    {
        if (IsDisposed) return;
        var entry = c.Body!;
        c.ResizePrimitive(c.Primitive!, c.FrameScale);
        if (entry.IsStatic) SetShapeTransform(c, entry);
        else RebuildMass(entry);
        RefreshBounds(c);
    }

    internal void OnSolidityChanged(Collider c)
    {
        if (IsDisposed) return;
        DropContacts(c);
        OnGeometryChanged(c);
    }

    internal void QueueMove(Rigidbody rb)
    {
        if (IsDisposed) return;
        if (rb.MoveQueued) return;
        rb.MoveQueued = true;
        _movers.Add(rb);
    }

    private static PhysicsBody? FindOwner(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            var list = x.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { Body: { } body }) return body;
        }
        return null;
    }

    /// <summary>Registered colliders at or below <paramref name="t"/> that do not belong to another rigid body further down.</summary>
    private static void GatherColliders(Transform t, Rigidbody rb, List<Collider> into, bool root)
    {
        var list = t.GameObject.ComponentList;
        if (!root)
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { Body: not null } other && other != rb) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { Body: not null } c) into.Add(c);
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++) GatherColliders(kids[i], rb, into, false);
    }

    private PhysicsBody CreateStaticBody(Transform t)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        Rest(body);
        var entry = new PhysicsBody(body, t, null);
        AddBody(entry);
        return entry;
    }

    private void AddBody(PhysicsBody entry)
    {
        entry.Index = _bodies.Count;
        _bodies.Add(entry);
    }

    /// <summary>Takes the body out of the step's list (it stays in the Jitter world).</summary>
    private void RemoveFromStep(PhysicsBody entry)
    {
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[entry.Index] = moved;
        moved.Index = entry.Index;
        _bodies.RemoveAt(last);
        entry.Index = -1;
    }

    private void Attach(Collider c, PhysicsBody entry)
    {
        c.Body = entry;
        RefreshFrame(c, entry);
        if (c.Primitive is null) c.Primitive = c.CreatePrimitive(c.FrameScale);
        else c.ResizePrimitive(c.Primitive, c.FrameScale);
        var shape = PlaceShape(c, entry);
        entry.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        _shapes[shape.ShapeId] = c;
        entry.Colliders.Add(c);
        Watch(c.Transform);
        c.SeenVersion = c.Transform.Version;
        c.SeenParent = c.Transform.Parent;
        if (entry.IsStatic)
        {
            entry.Body.Friction = c.Friction;
            // Jitter keeps static bodies' proxies active, which re-tests every pair of static
            // colliders that touch (bricks on a platform) each step. Inactive, such pairs are
            // pruned; moving the body still updates its proxy.
            _world.DynamicTree.DeactivateProxy(c.Shape);
        }
    }

    private void Detach(Collider c)
    {
        var entry = c.Body!;
        var shape = c.Shape!;
        entry.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _shapes.Remove(shape.ShapeId);
        entry.Colliders.Remove(c);
        Unwatch(c.Transform);
        c.Body = null;
        if (entry.IsStatic && entry.Colliders.Count == 0) ParkBody(entry, c);
    }

    /// <summary>
    /// A static collider's body with no shape left stays in the Jitter world, out of the step's
    /// lists, for the same collider's next enable: grid bricks and pick-ups switched off and on all
    /// race long then make no new bodies. It goes when the collider is destroyed.
    /// </summary>
    private void ParkBody(PhysicsBody entry, Collider c)
    {
        if (c.Parked is { } older && older != entry) _world.Remove(older.Body);
        RemoveFromStep(entry);
        c.Parked = entry;
    }

    private PhysicsBody? UnparkBody(Collider c)
    {
        var parked = c.Parked;
        if (parked is null) return null;
        c.Parked = null;
        if (parked.Owner != c.Transform)
        {
            _world.Remove(parked.Body);
            return null;
        }
        AddBody(parked);
        return parked;
    }

    /// <summary>
    /// Works out where the collider's object sits in its body's frame (the owner transform's
    /// position and rotation, unscaled), walking local values up to the owner so the result does
    /// not depend on where the body is. True if it changed.
    /// </summary>
    private static bool RefreshFrame(Collider c, PhysicsBody entry)
    {
        var t = c.Transform;
        var owner = entry.Owner;
        Vector3 pos = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        if (t != owner)
        {
            for (Transform? x = t; x is not null && x != owner; x = x.Parent)
            {
                pos = x.LocalPosition + Vector3.Transform(x.LocalScale * pos, x.LocalRotation);
                rot = x.LocalRotation * rot;
            }
            pos *= owner.LossyScale;
        }
        var scale = t.LossyScale;
        if (pos == c.FramePosition && rot == c.FrameRotation && scale == c.FrameScale) return false;
        c.FramePosition = pos;
        c.FrameRotation = rot;
        c.FrameScale = scale;
        return true;
    }

    /// <summary>The collider's centre in its body's frame, before the centre-of-mass shift.</summary>
    private static Vector3 FrameCenter(Collider c)
        => c.FramePosition + Vector3.Transform(c.Center * c.FrameScale, c.FrameRotation);

    /// <summary>The shape to put on the body for the collider's pose within it: the bare
    /// primitive at the body's origin, else the primitive placed by its wrapper.</summary>
    private static RigidBodyShape PlaceShape(Collider c, PhysicsBody entry)
    {
        var translation = FrameCenter(c) - entry.Com;
        var rotation = c.FrameRotation * c.AxisRotation;
        if (translation == Vector3.Zero && rotation == Quaternion.Identity) return c.Primitive!;
        var wrapper = c.Wrapper ??= new ColliderShape(c, c.Primitive!);
        wrapper.Translation = translation;
        wrapper.Transformation = JMatrix.CreateFromQuaternion(rotation);
        return wrapper;
    }

    /// <summary>Updates an attached collider's pose within its body (switching between the bare
    /// primitive and its wrapper when the pose starts or stops needing one).</summary>
    private void SetShapeTransform(Collider c, PhysicsBody entry)
    {
        var shape = PlaceShape(c, entry);
        var old = c.Shape!;
        if (shape == old) return;
        entry.Body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        _shapes.Remove(old.ShapeId);
        entry.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _shapes[shape.ShapeId] = c;
        c.Shape = shape;
        if (entry.IsStatic) _world.DynamicTree.DeactivateProxy(shape);
    }

    private void RefreshBounds(Collider c)
    {
        var shape = c.Shape!;
        shape.UpdateWorldBoundingBox(0f);
        _world.DynamicTree.Update(shape);
    }

    /// <summary>
    /// Recomputes a rigid body's centre of mass, shape offsets, mass and inertia from its solid
    /// colliders (triggers weigh nothing), then places it at its transform.
    /// </summary>
    internal void RebuildMass(PhysicsBody entry)
    {
        if (IsDisposed) return;
        var rb = entry.Rigidbody!;
        var colliders = entry.Colliders;
        Vector3 com;
        if (rb.CustomCenterOfMass is { } custom) com = custom * entry.Owner.LossyScale;
        else
        {
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.IsTrigger) continue;
                float v = c.Volume(c.FrameScale);
                sum += FrameCenter(c) * v;
                total += v;
            }
            com = total > 0f ? sum / total : Vector3.Zero;
        }
        entry.Com = com;

        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            SetShapeTransform(c, entry);
            if (c.IsTrigger) continue;
            c.Shape!.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }
        float mass = rb.Mass;
        inertia = volume > 0f ? inertia * (mass / volume) : JSymmetricMatrix.Identity * (mass * 0.4f);
        try
        {
            entry.Body.SetMassInertia(inertia, mass);
        }
        catch (ArgumentException)
        {
            entry.Body.SetMassInertia(JSymmetricMatrix.Identity * (mass * 0.4f), mass);
        }
        PlaceBody(entry);
    }

    /// <summary>Teleports the body to its owner transform.</summary>
    private void PlaceBody(PhysicsBody entry)
    {
        var o = entry.Owner;
        var rot = o.Rotation;
        // One move to the whole new pose: each of Jitter's pose setters re-files every shape of
        // the body in the broad phase (and drops its contact points), the first of them for a
        // pose half old, half new.
        var pos = o.Position + Vector3.Transform(entry.Com, rot);
        if (!TeleportAwake(entry.Body, rot, pos))
        {
            entry.Body.Data.Orientation = rot;
            entry.Body.Position = pos;
        }
        entry.Version = o.Version;
        entry.Parent = o.Parent;
        entry.ParentVersion = o.Parent?.Version ?? 0;
        entry.TeleportStep = _step;
        // Jitter wakes a moved static body's island; it has nothing to simulate.
        if (entry.IsStatic) Rest(entry.Body);
    }

    /// <summary>
    /// Takes a static body out of Jitter's active lists. With deactivation off (cars must keep
    /// their contacts), Jitter would otherwise keep every static body and its island awake for
    /// good, and walk them all in every step (forces, integration, body updates, the island
    /// order and the sleep check), hundreds of platforms, bricks and pick-ups that never move
    /// by themselves. A static body's contacts and pairs do not depend on it being awake:
    /// Jitter tests a pair when either side is an awake dynamic body.
    /// </summary>
    private void Rest(RigidBody body) => _world.ForceSleepIsland(body.Island);

    // ---------------------------------------------------------------- friction

    /// <summary>Jitter gives a new contact the larger of the two bodies' frictions; we want the
    /// layer pair's friction where one is set, else the smaller of the two colliders' (so a
    /// frictionless car slides on anything).</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(data.Key.Key1, out var a) || !_shapes.TryGetValue(data.Key.Key2, out var b)) return;
        float pair = _layerFriction[a.GameObject.Layer * 32 + b.GameObject.Layer];
        data.Friction = float.IsNaN(pair) ? MathF.Min(a.Friction, b.Friction) : pair;
    }

    // ---------------------------------------------------------------- the broad-phase filter

    /// <summary>
    /// Which pairs of shapes the broad phase keeps as potential pairs: Jitter's own rule (not two
    /// shapes of one body), and never two static bodies' shapes. Such a pair makes no contact and
    /// no trigger event (see <see cref="FilterPair"/>), but a static body moved (a brick laid on
    /// the grid, a pick-up put back) would file one with every static box it touches, and the
    /// narrow phase would visit each in every step until Jitter prunes it. A body is static from
    /// before its first shape until after its last (parked bodies are shapeless), so a pair's
    /// answer never changes while its shapes are filed.
    /// </summary>
    private static bool TreeFilter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba is null || bb is null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    private sealed class PairFilter : Jitter2.Collision.IBroadPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public PairFilter(PhysicsWorld w) => _w = w;
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b) => _w.FilterPair(a, b);
    }
}
