/*
 * Derives the physics shape, volume and world extents of a box from one scaled size, so the three
 * agree. A new size reaches the live shape through GeometryChanged, which does nothing while the
 * collider has no body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value == _size) return;
            _size = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Positive drops the sign and keeps each edge at least 1e-4: size 2 at scale -3 gives 6, and a
    /// zero scale still leaves a thin box.
    /// </summary>
    private Vector3 Scaled(Vector3 scale)
    {
        var s = _size * scale;
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new ColliderBox(this, Scaled(scale));

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((BoxShape)primitive).Size = Scaled(scale);

    internal override float Volume(Vector3 scale)
    {
        var s = Scaled(scale);
        return s.X * s.Y * s.Z;
    }

    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 scale)
    {
        var h = Scaled(scale) * 0.5f;
        // The matrix rows are the box's turned axes; summing absolute projections gives the
        // enclosing half extents. Half edges 1 and 0.5 turned 45° about Z reach 0.707 + 0.354 =
        // 1.06 along X.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }
}
