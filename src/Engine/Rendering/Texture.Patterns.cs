namespace Engine.Rendering;

public sealed partial class Texture
{
    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture("Checker", size, size) { Filter = TextureFilter.Point };
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>Diagonal stripes, <paramref name="count"/> pairs across the texture.</summary>
    public static Texture Stripes(int size, int count, Color a, Color b)
    {
        var t = new Texture("Stripes", size, size);
        float period = (float)size / Math.Max(1, count);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float s = ((x + y) % period) / period;
                t.SetPixel(x, y, s < 0.5f ? a : b);
            }
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture Gradient(int width, int height, Color top, Color bottom)
    {
        var t = new Texture("Gradient", width, height) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height == 1 ? 0f : (float)y / (height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A white disc whose alpha falls smoothly to 0 at the rim (blob shadows, soft particles).</summary>
    public static Texture SoftDisc(int size = 64, float hardness = 0.35f)
    {
        var t = new Texture("SoftDisc", size, size) { Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - SmoothStep((d - hardness) / (1f - hardness));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        return t;
    }

    private static float SmoothStep(float x)
    {
        x = MathX.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// Reads <c>Resources/<paramref name="name"/></c> (a PNG; ".png" is added when missing).
    /// Throws <see cref="Storage.ResourceLoadException"/> naming the file when it is missing or unreadable.
    /// </summary>
    public static Texture Load(string name)
    {
        string rel = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        string path = Storage.Resources.FullPath(rel);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Storage.ResourceLoadException(path, null, null, e.Message, e);
        }
        return FromPng(path, bytes);
    }

    /// <summary>Decodes the PNG <paramref name="bytes"/> read from <paramref name="path"/>; a bad file throws <see cref="Storage.ResourceLoadException"/>.</summary>
    internal static Texture FromPng(string path, byte[] bytes)
    {
        try
        {
            var (w, h, rgba) = PngDecoder.Decode(bytes);
            var t = new Texture(Path.GetFileNameWithoutExtension(path), w, h);
            rgba.CopyTo(t.Pixels, 0);
            return t;
        }
        catch (FormatException e)
        {
            throw new Storage.ResourceLoadException(path, null, null, e.Message, e);
        }
    }
}
