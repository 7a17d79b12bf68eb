using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// What every car template is made of: the shared materials (one paint material for all bodies,
/// so painting it repaints every car that wears it), low-detail pieces for the rounded edges,
/// and the trim colours, made once for the run.
/// </summary>
internal static class CarKit
{
    public static readonly Material Glass = new("Car Glass", Color.FromHex("#22325A")) { EmissionColor = new Color(0.04f, 0.07f, 0.14f) };
    public static readonly Material Tyre = new("Car Tyre", Color.FromHex("#2A2D36"));
    public static readonly Material Plastic = new("Car Plastic", Color.FromHex("#3B404D"));
    public static readonly Material Chrome = new("Car Chrome", Color.FromHex("#E3E7EF"));
    public static readonly Material HeadLight = new("Car Head Light", Color.FromHex("#FFF6C8")) { EmissionColor = new Color(0.45f, 0.4f, 0.22f) };
    public static readonly Material TailLight = new("Car Tail Light", Color.FromHex("#E8343F")) { EmissionColor = new Color(0.35f, 0.05f, 0.05f) };
    public static readonly Material Amber = new("Car Amber", Color.FromHex("#FFA51F")) { EmissionColor = new Color(0.45f, 0.25f, 0.02f) };
    public static readonly Material Plate = new("Car Plate", Color.FromHex("#F4F1E6"));
    public static readonly Material Seat = new("Car Seat", Color.FromHex("#4A3B36"));
    public static readonly Material Arrow = new("Car Arrow", Color.FromHex("#FFFFFF")) { EmissionColor = new Color(0.35f, 0.35f, 0.35f) };

    private static readonly Dictionary<string, Material> Trims = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A trim material of the hex colour, one per colour for the run (so equal trims draw together).</summary>
    public static Material Trim(string hex)
    {
        lock (Trims)
        {
            if (!Trims.TryGetValue(hex, out var m)) Trims[hex] = m = new Material("Car Trim " + hex, Color.FromHex(hex));
            return m;
        }
    }

    /// <summary>An open 12-sided tube of diameter 1 along Y from -1 to 1 (its ends hide inside the body).</summary>
    public static readonly Mesh Rod = BuildRod(12);

    /// <summary>A 12 x 6 sphere of diameter 1, enough for a rounded corner.</summary>
    public static readonly Mesh Ball = BuildBall(12, 6);

    private readonly record struct PartKey(Mesh Mesh, Quaternion Rotation, Vector3 Outward);
    private static readonly Dictionary<PartKey, Mesh> Parts = new();

    /// <summary>
    /// The faces of <paramref name="mesh"/> that, turned by <paramref name="rotation"/>, lie on the
    /// side of every axis <paramref name="outward"/> points along (its zero axes are free): the
    /// eighth of a corner ball, the quarter of an edge rod, that shows outside a rounded box. The
    /// rest lies inside the box's other pieces and is never seen, though it would be drawn. One
    /// per mesh, turn and side for the run.
    /// </summary>
    public static Mesh OutwardPart(Mesh mesh, Quaternion rotation, Vector3 outward)
    {
        var key = new PartKey(mesh, rotation, outward);
        lock (Parts)
        {
            if (Parts.TryGetValue(key, out var made)) return made;
            var p = mesh.Positions;
            var n = mesh.Normals;
            var uv = mesh.Uvs;
            var idx = mesh.Indices;
            var remap = new int[p.Length];
            Array.Fill(remap, -1);
            List<Vector3> pp = new(), nn = new();
            List<Vector2> uu = new();
            List<ushort> ii = new();
            for (int t = 0; t < idx.Length; t += 3)
            {
                var c = Vector3.Transform((p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3f, rotation);
                if (!Outside(c.X, outward.X) || !Outside(c.Y, outward.Y) || !Outside(c.Z, outward.Z)) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[t + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = pp.Count;
                        pp.Add(p[v]); nn.Add(n[v]); uu.Add(uv[v]);
                    }
                    ii.Add((ushort)remap[v]);
                }
            }
            made = new Mesh(mesh.Name + " Part", pp.ToArray(), nn.ToArray(), uu.ToArray(), ii.ToArray());
            Parts[key] = made;
            return made;
        }
    }

    private static bool Outside(float at, float side) => side == 0f || at * side > 1e-5f;

    // The rounded pieces take one texture point from the paint's sheen, so they read as smooth paint.
    private static readonly Vector2 SheenUv = new(0.5f, 0.3f);

    private static Mesh BuildRod(int segments)
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<ushort>();
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            p.Add(dir * 0.5f + Vector3.UnitY); n.Add(dir); uv.Add(SheenUv);
            p.Add(dir * 0.5f - Vector3.UnitY); n.Add(dir); uv.Add(SheenUv);
        }
        for (int j = 0; j < segments; j++)
        {
            ushort a = (ushort)(j * 2);
            // Outward-facing: (top j, top j+1, bottom j) seen from outside is counter-clockwise.
            idx.AddRange([a, (ushort)(a + 2), (ushort)(a + 1), (ushort)(a + 1), (ushort)(a + 2), (ushort)(a + 3)]);
        }
        return new Mesh("Car Rod", p.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static Mesh BuildBall(int segments, int rings)
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<ushort>();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                p.Add(d * 0.5f); n.Add(d); uv.Add(SheenUv);
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                ushort a = (ushort)(i * row + j), b = (ushort)(a + row);
                idx.AddRange([a, (ushort)(a + 1), b, b, (ushort)(a + 1), (ushort)(b + 1)]);
            }
        return new Mesh("Car Ball", p.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
