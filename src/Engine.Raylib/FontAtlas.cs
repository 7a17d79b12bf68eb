using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The game's one TTF font, rasterised once for the UI and the 3D labels alike. The glyphs and
/// the atlas image are made on any thread (<see cref="Rasterise"/>: CPU only, so it can run
/// while the window opens); <see cref="Upload"/> then needs the window's GL context.
/// </summary>
public sealed unsafe class FontAtlas
{
    /// <summary>Pixel size the atlas is rasterised at (mipmapped, so smaller text stays smooth).</summary>
    public const int AtlasFontSize = 72;
    /// <summary>Padding around each glyph in the atlas (raylib's for TTF fonts).</summary>
    private const int GlyphPadding = 4;

    private Font _font;
    private Image _atlas;
    private bool _uploaded;

    /// <summary>Whether <see cref="Upload"/> has run (and <see cref="Unload"/> not since).</summary>
    public bool IsUploaded => _uploaded;
    private bool _alphaOnly;

    private FontAtlas(Font font, Image atlas)
    {
        _font = font;
        _atlas = atlas;
    }

    /// <summary>The path given to <see cref="Rasterise"/>.</summary>
    public string Path { get; private init; } = "";

    /// <summary>The atlas's coverage at full size, one byte a pixel, rows from the top (never changed).</summary>
    public byte[] Coverage { get; private init; } = [];
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>Each glyph's rectangle in the atlas, in the font's glyph order.</summary>
    public Engine.UI.GlyphCell[] Cells { get; private init; } = [];

    /// <summary>The raylib font; valid after <see cref="Upload"/>.</summary>
    public Font Font => _font;

    /// <summary>Reads and rasterises <paramref name="path"/>; null (with a warning) when it cannot be read or holds no glyphs.</summary>
    public static FontAtlas? Rasterise(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"font \"{path}\" not found; text uses raylib's built-in font");
            return null;
        }
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font \"{path}\" could not be read ({e.Message}); text uses raylib's built-in font");
            return null;
        }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, AtlasFontSize, c, cps.Length, FontType.Default);
        if (glyphs is null)
        {
            Log.Warning($"font \"{path}\" holds no usable glyphs; text uses raylib's built-in font");
            return null;
        }
        var font = new Font { BaseSize = AtlasFontSize, GlyphCount = cps.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs };
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, AtlasFontSize, GlyphPadding, 0);
        font.Recs = recs;
        // As raylib's own loader leaves them: each glyph's image cut from the atlas.
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // The atlas's grey is white all over and only its alpha carries the glyphs: where GL can
        // read one channel as alpha, the texture keeps just that, half the bytes to upload on
        // the main thread (measured: about 4 of 9 ms on a software renderer).
        bool alphaOnly = AlphaSwizzle.IsAvailable && ToAlphaOnly(&atlas);
        // A managed copy of the coverage (before the mipmaps) for outline atlases made later
        // on a worker; a megabyte or so, copied here beside the window opening.
        var coverage = CopyCoverage(&atlas);
        var cells = new Engine.UI.GlyphCell[cps.Length];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = new Engine.UI.GlyphCell((int)recs[i].X, (int)recs[i].Y, (int)recs[i].Width, (int)recs[i].Height);
        // The mipmaps here too (after the cut-outs, which want one level): the GPU's own
        // generation is slow on a software renderer (about 100 ms for this atlas) and would
        // hold up the first frame, while this runs beside the window opening.
        Raylib.ImageMipmaps(&atlas);
        return new FontAtlas(font, atlas) { Path = path, _alphaOnly = alphaOnly, Coverage = coverage, Width = atlas.Width, Height = atlas.Height, Cells = cells };
    }

    /// <summary>Uploads the atlas with its mipmaps as a smoothly filtered texture; needs the window.</summary>
    public void Upload()
    {
        if (_uploaded) return;
        _font.Texture = Raylib.LoadTextureFromImage(_atlas);
        if (_alphaOnly) AlphaSwizzle.Apply(_font.Texture.Id);
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _uploaded = true;
    }

    public void Unload()
    {
        if (_uploaded) Raylib.UnloadFont(_font);
        else
        {
            // Never uploaded: free what the rasteriser made.
            Raylib.UnloadImage(_atlas);
            Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib.MemFree(_font.Recs);
        }
        _font = default;
        _uploaded = false;
    }

    private static byte[] CopyCoverage(Image* image)
    {
        int n = image->Width * image->Height;
        var copy = new byte[n];
        byte* d = (byte*)image->Data;
        if (image->Format == PixelFormat.UncompressedGrayscale) new ReadOnlySpan<byte>(d, n).CopyTo(copy);
        else if (image->Format == PixelFormat.UncompressedGrayAlpha) for (int i = 0; i < n; i++) copy[i] = d[2 * i + 1];
        return copy;
    }

    /// <summary>Keeps only the alpha bytes of a grey-alpha image, as a one-channel image; false (image unchanged) when it is not grey-alpha.</summary>
    private static bool ToAlphaOnly(Image* image)
    {
        if (image->Format != PixelFormat.UncompressedGrayAlpha || image->Mipmaps != 1) return false;
        int n = image->Width * image->Height;
        byte* ga = (byte*)image->Data;
        byte* a = (byte*)Raylib.MemAlloc((uint)n);
        for (int i = 0; i < n; i++) a[i] = ga[2 * i + 1];
        Raylib.MemFree(ga);
        image->Data = a;
        image->Format = PixelFormat.UncompressedGrayscale;
        return true;
    }

    /// <summary>
    /// Reads a one-channel texture as white with that channel as alpha (GL's texture swizzle),
    /// so it draws exactly as the grey-alpha atlas did; raylib itself reads one channel as grey.
    /// </summary>
    internal static class AlphaSwizzle
    {
        private const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
        private const int One = 1, Red = 0x1903;
        private static readonly nint TexParameteri = Find();

        public static bool IsAvailable => TexParameteri != 0;

        public static void Apply(uint textureId)
        {
            var set = (delegate* unmanaged[Stdcall]<int, int, int, void>)TexParameteri;
            Rlgl.EnableTexture(textureId);
            set(Texture2D, SwizzleR, One);
            set(Texture2D, SwizzleG, One);
            set(Texture2D, SwizzleB, One);
            set(Texture2D, SwizzleA, Red);
            Rlgl.DisableTexture();
        }

        private static nint Find()
        {
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            // Kept loaded for the process: the call is made after the window's context exists.
            if (!NativeLibrary.TryLoad(lib, out nint gl)) return 0;
            return NativeLibrary.TryGetExport(gl, "glTexParameteri", out nint f) ? f : 0;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++)
            if (c is not (0x122 or 0x123)) list.Add(c); // Latin-1 and Latin Extended-A (names like Zoë, Łukasz); Ģ ģ overflow the atlas cell
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }
}
