using System.Numerics;
using Engine;

/// <summary>Distances along chosen world axes, and vectors with one component replaced.</summary>
public abstract class DistanceScript
{
    public static float DistanceAnAxis(Transform transform, Transform other, Axis axis)
        => MathF.Abs(Component(transform.Position, axis) - Component(other.Position, axis));

    public static float DistanceAnAxis(Transform transform, Vector3 other, Axis axis)
        => MathF.Abs(Component(transform.Position, axis) - Component(other, axis));

    /// <summary>The transform's coordinate minus <paramref name="other"/>'s along <paramref name="axis"/>.</summary>
    public static float DistanceAnAxisNoAbs(Transform transform, Vector3 other, Axis axis)
        => Component(transform.Position, axis) - Component(other, axis);

    /// <summary>Distance between the points in the plane of <paramref name="axisT"/>; the third axis is ignored.</summary>
    public static float DistanceTwoAxis(Vector3 vector, Vector3 other, AxisT axisT)
    {
        switch (axisT)
        {
            case AxisT.XY: other.Z = vector.Z; break;
            case AxisT.XZ: other.Y = vector.Y; break;
            case AxisT.YZ: other.X = vector.X; break;
            default: return 0f;
        }
        return Vector3.Distance(vector, other);
    }

    public static Vector3 VectorXZ(Vector3 vector) => new(vector.X, 0f, vector.Z);

    public static Vector3 VectorXY(Vector3 vector) => new(vector.X, vector.Y, 0f);

    public static Vector3 VectorYZ(Vector3 vector, float defaultv) => new(defaultv, vector.Y, vector.Z);

    public static Vector3 SetZ(Vector3 vector, float z) => new(vector.X, vector.Y, z);

    // An axis outside the enumeration gives 0 on both sides, so the distance is 0.
    private static float Component(Vector3 v, Axis axis) => axis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        Axis.Z => v.Z,
        _ => 0f,
    };
}
