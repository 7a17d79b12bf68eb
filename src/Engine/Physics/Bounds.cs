/*
 * Keeps a box as centre and full size and derives the corners on each access, so the containment
 * and overlap tests compare corner ranges axis by axis.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box in world space (a collider's <see cref="Collider.Bounds"/>).</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>
    /// Boxes overlap only when their ranges meet on all three axes; touching counts, so X ranges
    /// 0..1 and 1..2 pass.
    /// </summary>
    public bool Intersects(Bounds other)
    {
        Vector3 a = Min, b = Max, c = other.Min, d = other.Max;
        return a.X <= d.X && b.X >= c.X && a.Y <= d.Y && b.Y >= c.Y && a.Z <= d.Z && b.Z >= c.Z;
    }
}
