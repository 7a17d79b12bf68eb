using Engine.UI;
using Image = Raylib_cs.Image;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The UI font's outline atlases (see <see cref="GlyphOutline"/>), one for each outline radius
/// in use, as raylib fonts that draw an outlined layer of text in one pass. Each is made on a
/// worker the first time its radius is asked for and uploaded on the main thread once made; until
/// then <see cref="TryGet"/> says no and the caller draws the outline as offset copies, so no
/// frame (the first least of all) waits for one. Radii are kept to a quarter atlas pixel (under
/// a fifth of a screen pixel for the largest text), so the texts of a scene share a few.
/// Main thread only, except the building inside.
/// </summary>
internal sealed unsafe class OutlineFonts
{
    /// <summary>Outlines wider than this (atlas pixels) are left to the offset copies: their cells would make a huge atlas.</summary>
    public const float MaxRadius = 16f;
    private const int MaxAtlases = 8;

    private readonly FontAtlas _source;
    private readonly Font _font;
    private readonly Entry[] _entries = new Entry[MaxAtlases];
    private int _count;
    private bool _uploadedThisFrame;

    public OutlineFonts(FontAtlas source, Font font)
    {
        _source = source;
        _font = font;
    }

    /// <summary>At the start of a frame's UI: one atlas at most is uploaded a frame (a few ms each on a software renderer).</summary>
    public void BeginFrame() => _uploadedThisFrame = false;

    /// <summary>The font for an outline of <paramref name="radius"/> atlas pixels, when its atlas is ready; asks for it otherwise.</summary>
    public bool TryGet(float radius, out Font font)
    {
        font = default;
        if (!(radius > 0f) || radius > MaxRadius) return false;
        int key = (int)MathF.Round(radius * 4f);
        if (key <= 0) return false;
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Key != key) continue;
            if (e.Ready) { font = e.Font; return true; }
            if (e.Failed || !e.Building!.IsCompleted || _uploadedThisFrame) return false;
            _uploadedThisFrame = true;
            Finish(e);
            font = e.Font;
            return e.Ready;
        }
        if (_count == _entries.Length) return false;
        _entries[_count++] = new Entry { Key = key, Building = Start(_source, key / 4f) };
        return false;
    }

    // A method of its own: a lambda capturing TryGet's locals would allocate its closure on every call.
    private static Task<Made> Start(FontAtlas source, float radius)
    {
        bool swizzle = FontAtlas.AlphaSwizzle.IsAvailable;
        return Task.Run(() => Make(source, radius, swizzle));
    }

    /// <summary>The radius (atlas pixels) an outline of <paramref name="radius"/> is drawn with (kept to a quarter pixel).</summary>
    public static float Quantised(float radius) => MathF.Round(radius * 4f) / 4f;

    /// <summary>Waits for any atlas still being made and frees them all; needs the window (textures).</summary>
    public void Unload()
    {
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Ready)
            {
                Raylib.UnloadTexture(e.Font.Texture);
                Raylib.MemFree(e.Font.Recs);
            }
            else if (e.Building is { } t)
            {
                try
                {
                    t.Wait();
                    var made = t.Result;
                    Raylib.UnloadImage(made.Image);
                }
                catch (AggregateException) { }
            }
            _entries[i] = null!;
        }
        _count = 0;
    }

    private void Finish(Entry e)
    {
        if (!e.Building!.IsCompletedSuccessfully)
        {
            e.Failed = true;
            Log.Warning($"the UI font's outline atlas could not be made ({e.Building.Exception?.GetBaseException().Message}); outlines stay offset copies");
            e.Building = null;
            return;
        }
        var made = e.Building.Result;
        e.Building = null;
        var texture = Raylib.LoadTextureFromImage(made.Image);
        bool alphaOnly = made.Image.Format == PixelFormat.UncompressedGrayscale;
        Raylib.UnloadImage(made.Image);
        if (texture.Id == 0) { e.Failed = true; return; }
        if (alphaOnly) FontAtlas.AlphaSwizzle.Apply(texture.Id);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var cells = made.Outline.Cells;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * cells.Length));
        for (int i = 0; i < cells.Length; i++) recs[i] = new Rectangle(cells[i].X, cells[i].Y, cells[i].Width, cells[i].Height);
        e.Font = _font with { Texture = texture, Recs = recs, GlyphPadding = made.Outline.Padding };
        e.Ready = true;
        Log.Info($"UI font outline atlas for a radius of {made.Outline.Radius:0.##} px: {made.Outline.Width} x {made.Outline.Height}");
    }

    /// <summary>On a worker: the outline atlas and its image with mipmaps, ready to upload.</summary>
    private static Made Make(FontAtlas source, float radius, bool alphaOnly)
    {
        var outline = GlyphOutline.Build(source.Coverage, source.Width, source.Height, source.Cells, radius);
        int n = outline.Width * outline.Height;
        var image = new Image
        {
            Width = outline.Width,
            Height = outline.Height,
            Mipmaps = 1,
            Format = alphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
        };
        byte* d = (byte*)Raylib.MemAlloc((uint)(alphaOnly ? n : 2 * n));
        if (alphaOnly) outline.Alpha.AsSpan().CopyTo(new Span<byte>(d, n));
        else
            for (int i = 0; i < n; i++) { d[2 * i] = 255; d[2 * i + 1] = outline.Alpha[i]; }
        image.Data = d;
        // The mipmaps here as the font's own atlas has them: the GPU's generation is slow on a software renderer.
        Raylib.ImageMipmaps(&image);
        return new Made(outline, image);
    }

    private sealed record Made(GlyphOutline Outline, Image Image);

    private sealed class Entry
    {
        public int Key;
        public Task<Made>? Building;
        public bool Ready, Failed;
        public Font Font;
    }
}
