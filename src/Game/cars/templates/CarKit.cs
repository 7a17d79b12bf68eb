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
