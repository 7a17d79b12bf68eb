using Engine;
using Engine.Rendering;

/// <summary>
/// The car paint textures, one per team colour in the colour order (Blue 0, Red 1, Yellow 2,
/// Green 3), drawn in code. A body panel wears one whole copy of the texture, so the pattern is
/// laid out per face: a glossy sheen towards the top, and darker edges with a thin light line
/// inside them, which makes the boxes of a body read as rounded panels.
/// </summary>
public static class CarPaints
{
    public const int Count = 4;
    public const int Size = 64;

    /// <summary>Body colours, saturated and of different lightness so the teams tell apart.</summary>
    public static readonly Color[] BodyColors =
    [
        Color.FromHex("#2563EB"), Color.FromHex("#EF3B3B"), Color.FromHex("#FFC928"), Color.FromHex("#2FCB57"),
    ];

    private static readonly string[] Names = ["Blue", "Red", "Yellow", "Green"];
    private static Texture[]? _textures;

    /// <summary>The four paints, made once for the run (textures hold no scene state).</summary>
    public static Texture[] Textures => _textures ??= CreateAll();

    public static Texture Get(int colour) => Textures[Math.Clamp(colour, 0, Count - 1)];

    public static Texture[] CreateAll()
    {
        var all = new Texture[Count];
        for (int i = 0; i < Count; i++) all[i] = Create(i);
        return all;
    }

    /// <summary>A fresh paint texture for colour index 0..3.</summary>
    public static Texture Create(int colour)
    {
        if ((uint)colour >= Count) throw new ArgumentOutOfRangeException(nameof(colour), colour, "paint colours are 0..3");
        var body = BodyColors[colour];
        var t = new Texture("CarPaint" + Names[colour], Size, Size) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < Size; y++)
        {
            float v = (y + 0.5f) / Size;
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size;
                t.SetPixel(x, y, Shade(body, u, v));
            }
        }
        return t;
    }

    /// <summary>The paint at face coordinates (u, v), v = 0 at the face's top.</summary>
    internal static Color Shade(Color body, float u, float v)
    {
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        // Brighter towards the top, a touch darker towards the bottom.
        float k = 1.1f - 0.2f * v;
        // A broad soft highlight band across the upper third.
        float band = MathF.Max(0f, 1f - MathF.Abs(v - 0.28f) / 0.14f);
        Color c = Lift(body * k, 0.16f * band);
        if (edge < 0.05f) c = body * 0.72f;
        else if (edge < 0.085f) c = Lift(c, 0.28f);
        else if (edge < 0.16f) c *= 0.94f + 0.06f * (edge - 0.085f) / 0.075f;
        return new Color(MathX.Clamp01(c.R), MathX.Clamp01(c.G), MathX.Clamp01(c.B));
    }

    private static Color Lift(Color c, float amount) => Color.Lerp(c, Color.White, amount).WithAlpha(1f);
}
