using Engine;
using Engine.Rendering;

/// <summary>The window's icon, drawn in code: a sky-blue tile with a bridge of coloured bricks over a gap.</summary>
public static class GameIcon
{
    public const int Size = 64;

    public static Texture Create()
    {
        var t = new Texture("icon", Size, Size);
        var sky = Color.FromHex("#5BB8F5");
        var platform = Color.FromHex("#F2F4FA");
        var side = Color.FromHex("#8A93B8");
        Color[] bricks = [Color.FromHex("#2563EB"), Color.FromHex("#EF3B3B"), Color.FromHex("#FFD23A"), Color.FromHex("#2FCB57")];
        const float corner = 12f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Rounded tile: transparent outside the corner arcs.
                float cx = Math.Clamp(x + 0.5f, corner, Size - corner), cy = Math.Clamp(y + 0.5f, corner, Size - corner);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy > corner * corner) { t.SetPixel(x, y, Color.Clear); continue; }
                t.SetPixel(x, y, sky);
            }
        }
        // Two platforms with their darker sides, the bridge of bricks between them.
        Rect(t, 4, 40, 18, 8, platform);
        Rect(t, 4, 48, 18, 5, side);
        Rect(t, 42, 40, 18, 8, platform);
        Rect(t, 42, 48, 18, 5, side);
        for (int i = 0; i < 4; i++) Rect(t, 22 + i * 5, 41, 4, 6, bricks[i]);
        // A stack of bricks waiting on the left platform.
        for (int i = 0; i < 3; i++) Rect(t, 8, 34 - i * 6, 10, 5, bricks[(i + 1) % 4]);
        t.Apply();
        return t;
    }

    private static void Rect(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) t.SetPixel(x, y, c);
    }
}
