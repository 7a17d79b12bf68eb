using Engine;
using Engine.Rendering;

/// <summary>The game's textures made in code, and their names in <see cref="TextureLibrary"/>.</summary>
public static class GameTextures
{
    /// <summary>Stripe colour of each team's paint, in <see cref="TeamColors"/> order.</summary>
    private static readonly Color[] PaintStripes = [Color.White, TeamColors.Yellow, TeamColors.Blue, Color.White];

    private static int _registered;

    /// <summary>Name of the paint texture of team colour <paramref name="colorIndex"/> (0..3, <see cref="TeamColors"/> order).</summary>
    public static string CarPaintName(int colorIndex) => "CarPaint " + TeamColors.Names[colorIndex];

    /// <summary>Defines the game's textures in <see cref="TextureLibrary"/> (once per process; later
    /// calls do nothing). Each is made at its first look-up.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) != 0) return;
        for (int i = 0; i < TeamColors.All.Count; i++)
        {
            var body = TeamColors.All[i];
            var stripe = PaintStripes[i];
            TextureLibrary.Define(CarPaintName(i), () => CarPaint(body, stripe));
        }
    }

    /// <summary>
    /// Car paint: the body colour with a glossy highlight band and a racing stripe down the
    /// middle (along the texture's height), the way the car bodies wear it.
    /// </summary>
    public static Texture CarPaint(Color body, Color stripe, int size = 64)
    {
        var t = new Texture("CarPaint", size, size);
        for (int y = 0; y < size; y++)
        {
            float v = (float)y / (size - 1);
            // A soft sheen: brighter towards the top edge, a touch darker at the bottom.
            float sheen = 1.12f - 0.24f * v;
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / (size - 1);
                float d = MathF.Abs(u - 0.5f);
                Color c = d < 0.07f ? stripe : d < 0.1f ? Color.White : body;
                t.SetPixel(x, y, new Color(MathX.Clamp01(c.R * sheen), MathX.Clamp01(c.G * sheen), MathX.Clamp01(c.B * sheen)));
            }
        }
        return t;
    }
}
