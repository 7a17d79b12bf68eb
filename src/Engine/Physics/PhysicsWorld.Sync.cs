using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Keeping bodies and transforms in step with each other.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _rehome = new(4);

    /// <summary>
    /// Pushes transforms moved since the last step into their bodies now, as the next step
    /// would. Queries (<see cref="Raycast"/>, <see cref="OverlapSphere"/>) do this themselves.
    /// </summary>
    public void SyncTransforms() => PushTransforms();

    /// <summary>
    /// For every body whose owner transform (or a collider's transform within it) changed since
    /// the body and the transforms last agreed: refresh moved or rescaled shapes and teleport the
    /// body. A dynamic body whose change came only from its parent stays where the simulation had
    /// it: the pull after the step writes its pose back under the moved parent.
    /// </summary>
    private void PushTransforms()
    {
        var bodies = _bodies;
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
        for (int i = 0; i < rehome.Count; i++) Rehome(rehome[i]);
        rehome.Clear();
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
