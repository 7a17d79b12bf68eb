using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    private static readonly Lazy<Mesh> CubeMesh = new(BuildCube);
    private static readonly Lazy<Mesh> SphereMesh = new(() => BuildSphere(24, 16));
    private static readonly Lazy<Mesh> SmallSphereMesh = new(() => BuildSphere(16, 10, "Small Sphere"));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => BuildCylinder(24));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => BuildCapsule(24, 8));
    private static readonly Lazy<Mesh> PlaneMesh = new(BuildPlane);
    private static readonly Lazy<Mesh> QuadMesh = new(BuildQuad);
    private static readonly Lazy<Mesh> DiscMesh = new(() => BuildDisc(32));

    /// <summary>A 1 x 1 x 1 box centred on the origin.</summary>
    public static Mesh Cube => CubeMesh.Value;
    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere => SphereMesh.Value;
    /// <summary>
    /// <see cref="Sphere"/> with 288 triangles instead of 720, for things drawn small or soft on
    /// the screen (stones, far-off clouds): there the two look the same, and a level has dozens of
    /// them, which a software renderer feels.
    /// </summary>
    public static Mesh SmallSphere => SmallSphereMesh.Value;
    /// <summary>A cylinder of diameter 1 along Y, from y = -1 to y = 1 (height 2), with flat caps.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;
    /// <summary>A capsule of diameter 1 along Y, 2 high overall (a 1-high cylinder between two half spheres).</summary>
    public static Mesh Capsule => CapsuleMesh.Value;
    /// <summary>A 10 x 10 square in the XZ plane facing +Y.</summary>
    public static Mesh Plane => PlaneMesh.Value;
    /// <summary>A 1 x 1 square in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad => QuadMesh.Value;
    /// <summary>A flat disc of diameter 1 in the XZ plane facing +Y.</summary>
    public static Mesh Disc => DiscMesh.Value;

    public static Mesh Primitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        PrimitiveType.Disc => Disc,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    /// <summary>Collects vertices and triangles; every triangle is wound counter-clockwise about its vertices' normals.</summary>
    internal sealed class Builder(string name)
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<ushort> _i = new();

        public int Count => _p.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p);
            _n.Add(Vector3.Normalize(n));
            _uv.Add(uv);
            return _p.Count - 1;
        }

        /// <summary>Adds a triangle, turning it so that it faces the way its normals point.</summary>
        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole of a sphere)
            Vector3 normal = _n[a] + _n[b] + _n[c];
            if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
            _i.Add((ushort)a); _i.Add((ushort)b); _i.Add((ushort)c);
        }

        public void QuadFace(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build() => new(name, _p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
    }

    private static Mesh BuildCube()
    {
        var b = new Builder("Cube");
        // For each face: outward normal n and an "up" v on the face; u = n x v is the face's
        // right as seen from outside, so textures read the right way round on every side.
        Span<(Vector3 N, Vector3 V)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, v) in faces)
        {
            Vector3 u = Vector3.Cross(n, v);
            Vector3 c = n * 0.5f;
            int a = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int bb = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int cc = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int d = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.QuadFace(a, bb, cc, d);
        }
        return b.Build();
    }

    private static Mesh BuildSphere(int segments, int rings, string name = "Sphere")
    {
        var b = new Builder(name);
        LatLong(b, segments, rings, 0, rings, 0f, 0.5f);
        return b.Build();
    }

    /// <summary>Rows <paramref name="from"/>..<paramref name="to"/> of a lat-long sphere of <paramref name="radius"/>, shifted by <paramref name="yOffset"/>.</summary>
    private static void LatLong(Builder b, int segments, int rings, int from, int to, float yOffset, float radius, float vFrom = 0f, float vTo = 1f)
    {
        int start = b.Count;
        for (int i = from; i <= to; i++)
        {
            float theta = MathF.PI * i / rings;
            float v = vFrom + (vTo - vFrom) * (i - from) / Math.Max(1, to - from);
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius + new Vector3(0, yOffset, 0), n, new Vector2(1f - (float)j / segments, v));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < to - from; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * row + j;
                b.QuadFace(a, a + row, a + row + 1, a + 1);
            }
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new Builder("Cylinder");
        int side = b.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = 1f - (float)j / segments;
            b.Vertex(n * 0.5f + new Vector3(0, 1, 0), n, new Vector2(u, 0));
            b.Vertex(n * 0.5f + new Vector3(0, -1, 0), n, new Vector2(u, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = side + j * 2;
            b.QuadFace(a, a + 1, a + 3, a + 2);
        }
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
                b.Vertex(new Vector3(cx * 0.5f, y, cz * 0.5f), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int j = 0; j < segments; j++) b.Triangle(centre, centre + 1 + j, centre + 2 + j);
        }
        return b.Build();
    }

    private static Mesh BuildCapsule(int segments, int ringsPerCap)
    {
        var b = new Builder("Capsule");
        int rings = ringsPerCap * 2;
        // Top half sphere around y = +0.5, bottom half around y = -0.5; the rows at the equator
        // are doubled so the straight part between them is a plain band.
        LatLong(b, segments, rings, 0, ringsPerCap, 0.5f, 0.5f, 0f, 0.25f);
        int topEquator = b.Count - (segments + 1);
        int bottomStart = b.Count;
        LatLong(b, segments, rings, ringsPerCap, rings, -0.5f, 0.5f, 0.75f, 1f);
        for (int j = 0; j < segments; j++)
            b.QuadFace(topEquator + j, bottomStart + j, bottomStart + j + 1, topEquator + j + 1);
        return b.Build();
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder("Plane");
        const int cells = 4;
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
            {
                float x = -5f + 10f * j / cells, z = -5f + 10f * i / cells;
                b.Vertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2((float)j / cells, 1f - (float)i / cells));
            }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int a = i * (cells + 1) + j;
                b.QuadFace(a, a + 1, a + cells + 2, a + cells + 1);
            }
        return b.Build();
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int c1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.QuadFace(a, c1, c2, d);
        return b.Build();
    }

    private static Mesh BuildDisc(int segments)
    {
        var b = new Builder("Disc");
        int centre = b.Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            b.Vertex(new Vector3(cx * 0.5f, 0, cz * 0.5f), Vector3.UnitY, new Vector2(0.5f + cx * 0.5f, 0.5f - cz * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.Triangle(centre, centre + 1 + j, centre + 2 + j);
        return b.Build();
    }
}
