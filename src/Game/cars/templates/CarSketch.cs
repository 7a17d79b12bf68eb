using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The geometry of one car before it becomes objects: the painted body pieces (merged into one
/// mesh, so one renderer wears the paint), the unpainted details, and the points the car code
/// needs (collector, name anchor). Built once per design and reused by every instantiation.
/// </summary>
internal sealed class CarSketch(CarDesign design)
{
    public readonly CarDesign Design = design;
    public readonly List<(Mesh Mesh, Matrix4x4 Transform)> Paint = new();
    public readonly List<Piece> Details = new();
    /// <summary>Flat tops a stripe may run over: z range, height, half width.</summary>
    public readonly List<(float ZBack, float ZFront, float Y, float HalfWidth)> Decks = new();
    public Vector3 Collector;
    public float Top;
    /// <summary>The faces where lights and bumpers go.</summary>
    public float FrontZ, BackZ, LightY, LightHalfSpan;
    /// <summary>Lower-body sides, for side stripes and skirts: half width and the flat band's middle height.</summary>
    public float SideX, SideY, SideBack, SideFront;
    /// <summary>The cabin (or cab) box, for roof extras and mirrors: centre and size; zero size when open.</summary>
    public Vector3 CabinCentre, CabinSize;
    public bool Bumpers = true, Mirrors = true;

    public readonly record struct Piece(string Name, Mesh Mesh, Material Material, Vector3 Position, Vector3 Scale, Quaternion Rotation);

    public float Round => Design.Round;

    public void Detail(string name, Material m, Vector3 at, Vector3 size, Quaternion? rot = null)
        => Details.Add(new Piece(name, Mesh.Cube, m, at, size, rot ?? Quaternion.Identity));

    public void Detail(string name, Mesh mesh, Material m, Vector3 at, Vector3 scale, Quaternion? rot = null)
        => Details.Add(new Piece(name, mesh, m, at, scale, rot ?? Quaternion.Identity));

    /// <summary>A plain painted box.</summary>
    public void PaintBox(Vector3 centre, Vector3 size, Quaternion? rot = null)
        => Paint.Add((Mesh.Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre)));

    public void PaintMesh(Mesh mesh, Vector3 centre, Vector3 scale, Quaternion? rot = null)
        => Paint.Add((mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre)));

    /// <summary>
    /// A painted box with every edge rounded to <paramref name="r"/>: three crossing boxes, twelve
    /// edge rods, eight corner balls; of a rod or a ball only the part outside the boxes is drawn.
    /// </summary>
    public void RoundedBox(Vector3 centre, Vector3 size, float r)
    {
        r = MathF.Min(r, 0.49f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        if (r <= 0.005f) { PaintBox(centre, size); return; }
        float d = 2f * r;
        PaintBox(centre, new Vector3(size.X, size.Y - d, size.Z - d));
        PaintBox(centre, new Vector3(size.X - d, size.Y, size.Z - d));
        PaintBox(centre, new Vector3(size.X - d, size.Y - d, size.Z));
        var h = size * 0.5f - new Vector3(r);
        var rodX = MathX.Euler(0, 0, 90);
        var rodZ = MathX.Euler(90, 0, 0);
        for (int a = -1; a <= 1; a += 2)
            for (int b = -1; b <= 1; b += 2)
            {
                PaintOutside(CarKit.Rod, centre + new Vector3(0, a * h.Y, b * h.Z), new Vector3(d, h.X, d), rodX, new Vector3(0, a, b));
                PaintOutside(CarKit.Rod, centre + new Vector3(a * h.X, 0, b * h.Z), new Vector3(d, h.Y, d), Quaternion.Identity, new Vector3(a, 0, b));
                PaintOutside(CarKit.Rod, centre + new Vector3(a * h.X, b * h.Y, 0), new Vector3(d, h.Z, d), rodZ, new Vector3(a, b, 0));
                for (int c = -1; c <= 1; c += 2)
                    PaintOutside(CarKit.Ball, centre + new Vector3(a * h.X, b * h.Y, c * h.Z), new Vector3(d), Quaternion.Identity, new Vector3(a, b, c));
            }
    }

    /// <summary>The part of <paramref name="mesh"/>, placed as <see cref="PaintMesh"/> places it, that faces <paramref name="outward"/>.</summary>
    private void PaintOutside(Mesh mesh, Vector3 centre, Vector3 scale, Quaternion rot, Vector3 outward)
        => PaintMesh(CarKit.OutwardPart(mesh, rot, outward), centre, scale, rot);

    /// <summary>A rounded box spanning the given z and y ranges, centred on x = 0.</summary>
    public void RoundedSpan(float zBack, float zFront, float yBottom, float yTop, float width, float r)
        => RoundedBox(new Vector3(0, (yBottom + yTop) * 0.5f, (zBack + zFront) * 0.5f), new Vector3(width, yTop - yBottom, zFront - zBack), r);

    /// <summary>
    /// A closed cabin: a rounded painted box with a band of windows round it, the pillars left
    /// in paint. <paramref name="glassShare"/> is the window band's share of the cabin height.
    /// </summary>
    public void Cabin(float zBack, float zFront, float yBottom, float yTop, float width, float r, float glassShare = 0.58f)
    {
        RoundedSpan(zBack, zFront, yBottom, yTop, width, r);
        float len = zFront - zBack, h = yTop - yBottom;
        float gh = h * glassShare;
        float gy = yTop - r * 0.6f - gh * 0.5f - 0.02f;
        float z = (zBack + zFront) * 0.5f;
        const float pillar = 0.075f;
        Detail("Side Windows", CarKit.Glass, new Vector3(0, gy, z), new Vector3(width + 0.012f, gh, len - 2 * pillar - 2 * r * 0.4f));
        Detail("Screens", CarKit.Glass, new Vector3(0, gy, z), new Vector3(width - 2 * pillar - r * 0.8f, gh, len + 0.012f));
        CabinCentre = new Vector3(0, (yBottom + yTop) * 0.5f, z);
        CabinSize = new Vector3(width, h, len);
        Decks.Add((zBack + r, zFront - r, yTop, width * 0.5f - r));
        Top = MathF.Max(Top, yTop);
    }

    /// <summary>The lower body: a rounded box over the whole length at ride height, with its deck recorded.</summary>
    public void LowerBody(float zBack, float zFront, float yBottom, float yTop, float width, float r)
    {
        RoundedSpan(zBack, zFront, yBottom, yTop, width, r);
        FrontZ = zFront; BackZ = zBack;
        LightY = yBottom + (yTop - yBottom) * 0.62f;
        LightHalfSpan = width * 0.5f - 0.2f;
        SideX = width * 0.5f; SideY = yBottom + (yTop - yBottom) * 0.5f;
        SideBack = zBack + r; SideFront = zFront - r;
        Top = MathF.Max(Top, yTop);
    }
}
