using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Keeping bodies and transforms in step with each other.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _rehome = new(4);
    // Transforms of attached colliders and rigid bodies moved since the last push, each once, and
    // the bodies they belong to (see PushTransforms).
    private readonly List<Transform> _moved = new(64);
    private readonly List<PhysicsBody> _toPush = new(64);
    private long _push = 1;

    /// <summary>A transform that colliders or rigid bodies sit on changed (its own move or a parent's).</summary>
    internal void NoteMoved(Transform t)
    {
        if (t.PhysicsMoveMark == _push || IsDisposed) return;
        t.PhysicsMoveMark = _push;
        _moved.Add(t);
    }

    internal static void Watch(Transform t) => t.Watch();
    internal static void Unwatch(Transform t) => t.Unwatch();

    /// <summary>
    /// Pushes transforms moved since the last step into their bodies now, as the next step
    /// would. Queries (<see cref="Raycast"/>, <see cref="OverlapSphere"/>) do this themselves.
    /// </summary>
    public void SyncTransforms() => PushTransforms();

    /// <summary>
    /// For every body whose owner transform (or a collider's transform within it) changed since
    /// the body and the transforms last agreed (the bodies of the transforms noted as moved): refresh moved or rescaled shapes and teleport the
    /// body. A dynamic body whose change came only from its parent stays where the simulation had
    /// it: the pull after the step writes its pose back under the moved parent.
    /// </summary>
    private void PushTransforms()
    {
        // Only bodies with a moved transform can need it; they are checked in the order of the
        // body list, as a walk over every body would meet them.
        var moved = _moved;
        var bodies = _toPush;
        long push = _push++;
        for (int i = 0; i < moved.Count; i++)
        {
            var list = moved[i].GameObject.ComponentList;
            for (int k = 0; k < list.Count; k++)
            {
                var e = list[k] switch
                {
                    Collider c => c.Body,
                    Rigidbody rb => rb.Body,
                    _ => null,
                };
                if (e is null || e.Index < 0 || e.PushMark == push) continue;
                e.PushMark = push;
                bodies.Add(e);
            }
        }
        moved.Clear();
        SortByIndex(bodies);
        var rehome = _rehome;
        rehome.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            var colliders = e.Colliders;
            bool reshaped = false;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                int cv = c.Transform.Version;
                if (cv == c.SeenVersion) continue;
                c.SeenVersion = cv;
                if (c.Transform.Parent != c.SeenParent || (!e.IsStatic && c.Transform != e.Owner && !c.Transform.IsChildOf(e.Owner)))
                {
                    c.SeenParent = c.Transform.Parent;
                    if (!BelongsTo(c, e)) { rehome.Add(c); continue; }
                }
                if (!RefreshFrame(c, e)) continue;
                c.ResizePrimitive(c.Primitive!, c.FrameScale);
                if (e.IsStatic) SetShapeTransform(c, e);
                reshaped = true;
            }

            var o = e.Owner;
            int v = o.Version;
            if (reshaped)
            {
                if (e.IsStatic) PlaceBody(e);
                else RebuildMass(e);
                for (int k = 0; k < colliders.Count; k++) RefreshBounds(colliders[k]);
                continue;
            }
            if (v == e.Version) continue;
            if (e.IsDynamic && o.Parent is { } parent && parent == e.Parent && v - e.Version == parent.Version - e.ParentVersion)
            {
                // Only the parent moved.
                e.Version = v;
                e.ParentVersion = parent.Version;
                continue;
            }
            PlaceBody(e);
        }
        bodies.Clear();
        for (int i = 0; i < rehome.Count; i++) Rehome(rehome[i]);
        rehome.Clear();
    }

    /// <summary>Insertion sort by body index: the list is short and mostly in order already.</summary>
    private static void SortByIndex(List<PhysicsBody> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Index > x.Index)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    /// <summary>Turns queued kinematic moves into the velocities that reach them in one step.</summary>
    private void ApplyMoves(float dt)
    {
        var movers = _movers;
        for (int i = 0; i < movers.Count; i++)
        {
            var rb = movers[i];
            rb.MoveQueued = false;
            var e = rb.Body;
            if (e is not null && rb.IsKinematic && !rb.IsDestroyed)
            {
                var body = e.Body;
                Quaternion current = body.Orientation;
                Quaternion targetRot = rb.HasMoveRotation ? rb.MoveTargetRotation : current;
                if (rb.HasMovePosition)
                {
                    Vector3 target = rb.MoveTargetPosition + Vector3.Transform(e.Com, targetRot);
                    body.Velocity = (target - (Vector3)body.Position) / dt;
                }
                if (rb.HasMoveRotation)
                {
                    var q = targetRot * Quaternion.Conjugate(current);
                    if (q.W < 0f) q = -q;
                    float sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
                    Vector3 omega = Vector3.Zero;
                    if (sinHalf > 1e-7f)
                    {
                        float angle = 2f * MathF.Atan2(sinHalf, q.W);
                        omega = new Vector3(q.X, q.Y, q.Z) * (angle / (sinHalf * dt));
                    }
                    body.AngularVelocity = omega;
                }
                e.MoveVelocityApplied = true;
            }
            rb.HasMovePosition = rb.HasMoveRotation = false;
        }
        movers.Clear();

        // The relative velocity of a contact that begins in this step.
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (!e.IsStatic) e.VelocityBeforeStep = e.Body.Velocity;
        }
    }

    /// <summary>Writes the simulated poses of dynamic and moving kinematic bodies into their transforms.</summary>
    private void PullTransforms()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.IsStatic) continue;
            var body = e.Body;
            if (!e.IsDynamic && !e.MoveVelocityApplied
                && body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) continue;
            if (e.MoveVelocityApplied)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                e.MoveVelocityApplied = false;
            }

            Quaternion rot = body.Orientation;
            Vector3 pos = (Vector3)body.Position - Vector3.Transform(e.Com, rot);
            var o = e.Owner;
            if (pos != o.Position || rot != o.Rotation) o.SetPositionAndRotation(pos, rot);
            e.Version = o.Version;
            e.Parent = o.Parent;
            e.ParentVersion = o.Parent?.Version ?? 0;
            var colliders = e.Colliders;
            for (int k = 0; k < colliders.Count; k++) colliders[k].SeenVersion = colliders[k].Transform.Version;
        }
    }
}
