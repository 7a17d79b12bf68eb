namespace Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter { Point, Bilinear }

/// <summary>What a texture shows outside 0..1 texture coordinates.</summary>
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An RGBA image (8 bits a channel, rows from the top) held by the engine. Made in code
/// (<see cref="Checker"/>, <see cref="Stripes"/>, <see cref="Gradient"/>, <see cref="SoftDisc"/>, or pixel by pixel)
/// or read from a PNG under Resources (<see cref="Load"/>); <see cref="TextureLibrary"/> serves them by name. The windowed renderer uploads it when
/// first drawn and again after <see cref="Apply"/>; headless runs never upload anything.
/// </summary>
public sealed partial class Texture
{
    private static int _nextId;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture \"{name}\" size {width} x {height} is not 1..8192");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top. Call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    /// <summary>Fills every pixel with <paramref name="c"/>.</summary>
    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width} x {Height} texture \"{Name}\"");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"Texture {Name} ({Width} x {Height})";
}
