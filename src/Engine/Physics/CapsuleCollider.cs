using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full length
/// including both caps, along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). The
/// scale along that axis scales the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            if (value == _radius) return;
            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (value == _height) return;
            _height = value;
            GeometryChanged();
        }
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            if (value == _direction) return;
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Quaternion AxisRotation => _direction switch { 0 => AlongX, 2 => AlongZ, _ => Quaternion.Identity };

    /// <summary>Scaled radius and length of the straight part between the caps.</summary>
    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        var s = Abs(scale);
        float axis, across;
        switch (_direction)
        {
            case 0: axis = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: axis = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        float r = Positive(_radius * across);
        return (r, MathF.Max(0f, _height * axis - 2f * r));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        return new ColliderCapsule(this, r, l);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        var capsule = (CapsuleShape)primitive;
        capsule.Radius = r;
        capsule.Length = l;
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        return MathF.PI * r * r * l + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        return Abs(axis) * (l * 0.5f) + new Vector3(r);
    }
}
