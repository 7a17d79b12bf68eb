/*
 * Draws the laid-out UI in raylib's 2D pixel space and supplies the font metrics that layout
 * measures with. Load picks the font and builds the metrics and outline fonts from it; Draw then
 * installs the metrics, updates the layout, stores the screen height and sends each item of the
 * draw list to its image, text or joystick method. The stored height is what turns the UI's y-up
 * coordinates into raylib's y-down ones, so the drawing methods depend on Draw having set it.
 * Textures are uploaded on first use and kept by id until Unload.
 */
using System.Numerics;
using Engine.Storage;
using Engine.UI;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using UiImage = Engine.UI.Image;
using UiText = Engine.UI.Text;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the UI over the 3D scene: the runtime's <see cref="UiSystem.DrawList"/> in order,
/// images as rounded shapes, icons or textures, text in the UI font with outline and shadow,
/// the joystick, a text field's caret. It installs its font's metrics in the UI system so
/// layout measures with the real font. Nothing here allocates per frame: text is drawn from
/// a reused code point buffer, measuring reads the font's glyph table.
/// </summary>
public sealed unsafe class RaylibUiRenderer
{

    private Font _font;
    /// <summary>
    /// Set only by the Load that rasterises the font itself, so Unload releases that atlas and
    /// leaves one passed in to its caller.
    /// </summary>
    private FontAtlas? _ownAtlas;
    private RaylibFontMetrics? _metrics;
    private OutlineFonts? _outlines;
    /// <summary>
    /// Turns true at the end of the first Draw and stays so; DrawText asks for no outline atlas
    /// before that.
    /// </summary>
    private bool _pastFirstFrame;
    /// <summary>
    /// Shared by every line of text drawn: its content holds only until the next FillCodepoints
    /// call, which may also replace the array with a larger one.
    /// </summary>
    private int[] _codepoints = new int[256];
    private readonly Dictionary<int, UiTexture> _textures = new();
    /// <summary>
    /// Window height in pixels, refreshed by each Draw after layout and before the first item; both
    /// ToRl conversions and DrawText flip y with it.
    /// </summary>
    private int _screenH;

    /// <summary>The TTF to load (default: <see cref="App.Application.FontFile"/> under Resources).</summary>
    public string? FontPath { get; set; }

    /// <summary>The font file <see cref="Load()"/> reads (null: none set, raylib's built-in font).</summary>
    public string? ResolvedFontPath => FontPath ?? DefaultFontPath;

    /// <summary>The game's font file under Resources (null: none set), without making a renderer.</summary>
    public static string? DefaultFontPath => App.Application.FontFile is { } file ? Resources.FullPath(file) : null;

    /// <summary>After the window opened: rasterises and uploads the font itself.</summary>
    public void Load()
    {
        // With no font file set the atlas stays null, and the overload called below falls back to
        // raylib's built-in font.
        var atlas = ResolvedFontPath is { } path ? FontAtlas.Rasterise(path) : null;
        atlas?.Upload();
        _ownAtlas = atlas;
        Load(atlas);
    }

    /// <summary>After the window opened: draws with <paramref name="atlas"/> (uploaded, owned by the caller), or raylib's built-in font.</summary>
    public void Load(FontAtlas? atlas)
    {
        _font = atlas?.Font ?? Raylib.GetFontDefault();
        _metrics = new RaylibFontMetrics(_font);
        // Outline fonts are made from the atlas's coverage data and need its texture on the GPU.
        // Without either, _outlines stays null and DrawText makes outlines from offset copies.
        _outlines = atlas is { Coverage.Length: > 0 } && _font.Texture.Id != 0 ? new OutlineFonts(atlas, _font) : null;
    }

    /// <summary>When set (and enabled), layout, shapes and text are timed apart; see <see cref="PassTimes"/>.</summary>
    public PassTimes? Passes { get; set; }

    /// <summary>The font the UI draws with (valid after <see cref="Load()"/>).</summary>
    public Font Font => _font;

    /// <summary>
    /// Frees GPU objects, so the window's GL context must still be there. The outline fonts go
    /// before the atlas they were built from.
    /// </summary>
    public void Unload()
    {
        foreach (var g in _textures.Values) Raylib.UnloadTexture(g.Texture);
        _textures.Clear();
        _outlines?.Unload();
        _outlines = null;
        _ownAtlas?.Unload();
        _ownAtlas = null;
        _metrics = null;
    }

    /// <summary>Between BeginDrawing and EndDrawing, after the 3D scene: lays the UI out again and draws it.</summary>
    public void Draw(Runtime runtime)
    {
        var ui = runtime.Ui;
        // Must come before UpdateLayout, or the first layout would measure with other metrics than
        // the ones the text is drawn with.
        if (_metrics is not null && !ReferenceEquals(ui.FontMetrics, _metrics)) ui.FontMetrics = _metrics;
        var passes = Passes;
        ui.UpdateLayout();
        passes?.End(RenderPass.UiLayout);
        _screenH = runtime.Input.ScreenHeight;

        // Sends out what the 3D pass or earlier calls left in the batch before the state changes;
        // with the depth test off, the order of the draw list alone decides what covers what.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling(); // 2D shapes in either winding
        _outlines?.BeginFrame();
        var list = ui.DrawList;
        // The pass being timed. It is closed each time the list changes between text and anything
        // else: image, image, text, image ends UiShapes, then Text, and the call after the loop
        // ends the last UiShapes.
        var current = RenderPass.UiShapes;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (passes is { Enabled: true })
            {
                var kind = item is UiText ? RenderPass.Text : RenderPass.UiShapes;
                if (kind != current) { passes.End(current); current = kind; }
            }
            // Items of other types draw nothing.
            switch (item)
            {
                case UiImage img: DrawImage(img); break;
                case UiText text: DrawText(text); break;
                case DynamicJoystick j:
                    if (passes is { TimesShapes: true }) passes.BeginShape();
                    DrawJoystick(j);
                    if (passes is { TimesShapes: true }) passes.EndShape(UiShapeKind.Joystick);
                    break;
            }
        }
        // The batch must be drawn while culling is still off, or shapes wound the other way would
        // be lost. The last pass is ended after this flush so that its time includes it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        passes?.End(current);
        _pastFirstFrame = true;
    }

    // ---------------------------------------------------------------- coordinates and colours

    /// <summary>A UI rectangle (bottom-left origin) as a raylib one (top-left origin).</summary>
    private Rectangle ToRl(Rect r) => new(r.X, _screenH - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// A point has no height to subtract, unlike the rectangle above: on a 720 pixel screen y 100
    /// becomes 620, while a rectangle at y 100 with height 50 starts at 570.
    /// </summary>
    private Vector2 ToRl(Vector2 p) => new(p.X, _screenH - p.Y);

    private static RlColor Rl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Scales the colour channels only; alpha is kept, so a shaded edge or detail fades together
    /// with its face.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ---------------------------------------------------------------- images

    private void DrawImage(UiImage img)
    {
        var r = img.ScreenRect;
        var col = img.DrawColor;
        // Skips what would cover at most half a pixel in one direction or have an alpha of about
        // one step in 255.
        if (r.Width <= 0.5f || r.Height <= 0.5f || col.A <= 0.004f) return;
        float s = img.ScreenScale.Y;
        var rr = ToRl(r);

        // Straight fills are cut with a scissor. A radial fill without a texture is drawn as a
        // sector instead, so no scissor is open here when DrawRadial opens its own; raylib keeps
        // only one at a time.
        bool clip = img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical
            || (img.FillMethod == FillMethod.Radial360 && img.Texture is not null);
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.FillMethod != FillMethod.None && fill <= 0f) return;
        var timed = Passes is { TimesShapes: true } pt ? pt : null;
        timed?.BeginShape();
        // From here on clip means that a scissor is really open, which the end of the method
        // relies on to close it. A full fill needs none.
        if (clip && fill < 1f) BeginFillClip(img, rr, fill);
        else clip = false;

        if (img.EdgeDepth > 0f && img.Texture is null && img.Icon is null && img.Shape is ImageShape.Rectangle or ImageShape.Rounded or ImageShape.Circle)
        {
            // How far the edge shows below the face in pixels. PressDepth is taken off unscaled:
            // EdgeDepth 8 at scale 1.5 with PressDepth 5 leaves 7. A pressed button thus loses its
            // edge bit by bit, never going negative.
            float e = MathF.Max(0f, img.EdgeDepth * s - img.PressDepth);
            if (e > 0.5f)
            {
                var edge = img.EdgeColor is { } ec ? ec.WithAlpha(ec.A * col.A) : Shade(col, 0.7f);
                // The edge is the face's rectangle moved down, y growing downwards here. It is
                // drawn first so that the face covers its upper part.
                var er = rr with { Y = rr.Y + e };
                // Drawing only the visible band is right just for an opaque, unfilled face;
                // through a see-through or partly filled one the rest of the edge shape would
                // show.
                if (col.A >= 0.999f && !clip && img.FillMethod is FillMethod.None && img.Shape is ImageShape.Rectangle or ImageShape.Rounded)
                    DrawEdgeBand(img, rr, er, edge, s);
                else DrawBasicShape(img, er, edge, s);
                timed?.EndShape(UiShapeKind.Edge);
            }
        }

        // A texture wins over everything else, then a partial radial fill, then icon or shape. The
        // timing kind chosen below follows the same order and has to change with it.
        if (img.Texture is { } tex) DrawTexture(img, tex, rr, col);
        else if (img.FillMethod == FillMethod.Radial360 && fill < 1f) DrawRadial(img, rr, col, fill);
        else DrawShape(img, rr, col, s);
        timed?.EndShape(img.Texture is not null ? UiShapeKind.Texture
            : img.FillMethod == FillMethod.Radial360 && fill < 1f ? UiShapeKind.Radial
            : img.Icon is not null ? UiShapeKind.Icon
            : img.Shape switch { ImageShape.Rectangle => UiShapeKind.Rectangle, ImageShape.Rounded => UiShapeKind.Rounded, ImageShape.Circle => UiShapeKind.Circle, _ => UiShapeKind.Icon });

        // Drawn last, over the face. Its alpha follows the group's alpha and not the face
        // colour's, so a border can stay visible around a faint face.
        if (img.BorderWidth > 0f && img.Texture is null)
        {
            var bc = img.BorderColor;
            var brd = Rl(bc.WithAlpha(bc.A * img.GroupAlpha));
            float bw = MathF.Max(1f, img.BorderWidth * s);
            if (img.Shape == ImageShape.Circle)
            {
                float rad = MathF.Min(rr.Width, rr.Height) * 0.5f;
                Raylib.DrawRing(Center(rr), rad - bw, rad, 0f, 360f, 48, brd);
            }
            else
            {
                // The path is inset by half the border width: a 100 wide face with a 4 pixel
                // border gives a 96 wide path starting 2 in. Roundness is worked out again for the
                // smaller rectangle, and is 0 for shapes other than Rounded, which get square
                // corners.
                var inner = new Rectangle(rr.X + bw * 0.5f, rr.Y + bw * 0.5f, rr.Width - bw, rr.Height - bw);
                Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(img, inner, s), 0, bw, brd);
            }
            timed?.EndShape(UiShapeKind.Border);
        }
        if (clip) Raylib.EndScissorMode();
    }

    /// <summary>
    /// The part of a raised shape's edge an opaque face leaves to be seen: the band below the
    /// face and, for a rounded shape, the rows of its lower corners. The rest of the edge shape
    /// would be drawn only to be covered (about half a button's pixels again, and a software
    /// renderer pays for each). The band is the edge shape's own lower part, so its outline is
    /// the same: a rounded band keeps the corner radius and its top corners sit under the face.
    /// </summary>
    private static void DrawEdgeBand(UiImage img, Rectangle face, Rectangle edge, Color c, float s)
    {
        float bottom = face.Y + face.Height;
        if (img.Shape == ImageShape.Rectangle)
        {
            // With no corners to fill, the strip between the two lower sides is enough: a face
            // ending at 140 with an edge 6 lower needs only rows 140 to 146.
            Raylib.DrawRectangleRec(new Rectangle(edge.X, bottom, edge.Width, edge.Y + edge.Height - bottom), Rl(c));
            return;
        }
        // Undoes raylib's ratio to get the corner radius in pixels, already capped at half the
        // shorter side.
        float radius = Roundness(img, edge, s) * MathF.Min(edge.Width, edge.Height) * 0.5f;
        // Room for two corner radii plus the part hanging below the face. With radius 10 and an
        // edge 6 lower the band is 26 high and starts 20 above the face's bottom, so its top
        // corners end where the face's lower corners begin.
        float bandH = 2f * radius + (edge.Y - face.Y);
        // The band's top corners must fall where the face is full width.
        if (radius <= 0.5f || face.Height < 3f * radius + 1f || bandH >= edge.Height)
        {
            // Too little rounding, a face too low to hide the band's top corners, or a band no
            // smaller than the edge: the whole edge shape is drawn instead.
            DrawBasicShape(img, edge, c, s);
            return;
        }
        var band = new Rectangle(edge.X, edge.Y + edge.Height - bandH, edge.Width, bandH);
        // raylib measures roundness against the shorter side, which is now often the band's
        // height. Radius 10 in a band 26 high needs 20 / 26 = 0.77 to stay 10 pixels.
        float roundness = Math.Clamp(2f * radius / MathF.Min(band.Width, band.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(band, roundness, 0, Rl(c));
    }

    /// <summary>
    /// Opens a scissor over the filled part of the rectangle, in y-down pixels; the caller must end
    /// it.
    /// </summary>
    private void BeginFillClip(UiImage img, Rectangle rr, float fill)
    {
        float x = rr.X, y = rr.Y, w = rr.Width, h = rr.Height;
        // The edge band hangs below the rectangle; keep it inside the clip.
        float below = img.EdgeDepth * img.ScreenScale.Y;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                // A 200 wide bar at x 100 with fill 0.25 shows 100 to 150, or 250 to 300 when it
                // fills from the end.
                if (img.FillFromEnd) x += w * (1f - fill);
                w *= fill;
                h += below;
                break;
            case FillMethod.Vertical:
                // Fills from the bottom unless FillFromEnd is set: 100 high at 0.3 starts 70 lower
                // and keeps 30 plus the edge band. From the top only the upper 30 remain, so the
                // edge band is reached only at a full fill, which is not clipped.
                if (!img.FillFromEnd) { y += h * (1f - fill); h = h * fill + below; }
                else h *= fill;
                break;
        }
        Raylib.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
    }

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>
    /// Corner radius as the ratio raylib expects, 1 being half the shorter side: radius 12 at scale
    /// 2 in a 200 by 80 rectangle gives 48 / 80 = 0.6. An empty rectangle gives 0 and avoids the
    /// division.
    /// </summary>
    private static float Roundness(UiImage img, Rectangle r, float s)
    {
        if (img.Shape != ImageShape.Rounded) return 0f;
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0f ? 0f : Math.Clamp(2f * img.CornerRadius * s / m, 0f, 1f);
    }

    /// <summary>
    /// Used for both the face and the full edge shape, so the two have the same outline. A circle
    /// takes the shorter side as its diameter and is centred in the rectangle.
    /// </summary>
    private static void DrawBasicShape(UiImage img, Rectangle r, Color c, float s)
    {
        var rc = Rl(c);
        switch (img.Shape)
        {
            case ImageShape.Circle:
                Raylib.DrawCircleV(Center(r), MathF.Min(r.Width, r.Height) * 0.5f, rc);
                break;
            case ImageShape.Rounded:
                Raylib.DrawRectangleRounded(r, Roundness(img, r, s), 0, rc);
                break;
            default:
                Raylib.DrawRectangleRec(r, rc);
                break;
        }
    }

    private void DrawRadial(UiImage img, Rectangle r, Color c, float fill)
    {
        var centre = Center(r);
        // raylib's angles start at the right and grow clockwise on screen, so -90 is the top. A
        // fill of 0.25 covers -90 to 0, the upper right quarter; from the end it covers -180 to
        // -90, the upper left one.
        float start = -90f, sweep = 360f * fill;
        float a0 = img.FillFromEnd ? start - sweep : start, a1 = img.FillFromEnd ? start : start + sweep;
        // Round looks take a sector or ring of their own radius. An icon's parts are not drawn
        // here: its Round flag only chooses between a disc and the rectangle below.
        if (img.Icon is { Round: true } || (img.Icon is null && img.Shape is ImageShape.Circle or ImageShape.Ring))
        {
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            if (img.Icon is null && img.Shape == ImageShape.Ring) Raylib.DrawRing(centre, rad * 0.72f, rad, a0, a1, 64, Rl(c));
            else Raylib.DrawCircleSector(centre, rad, a0, a1, 64, Rl(c));
            return;
        }
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        // Half the diagonal plus a pixel, so the sector reaches past the corners and the scissor
        // trims it to the rectangle: 51 for 60 by 80.
        float big = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 1f;
        Raylib.DrawCircleSector(centre, big, a0, a1, 64, Rl(c));
        Raylib.EndScissorMode();
    }

    private void DrawTexture(UiImage img, EngineTexture tex, Rectangle r, Color c)
    {
        var t = Gpu(tex);
        var dest = r;
        if (img.PreserveAspect && tex.Height > 0 && r.Height > 0f)
        {
            // Fits the whole texture inside and centres it on the other axis: a 200 by 100 texture
            // in a 100 by 100 rectangle becomes 100 by 50, moved down by 25. The check above keeps
            // both ratios from dividing by zero.
            float ta = (float)tex.Width / tex.Height, ra = r.Width / r.Height;
            if (ta > ra) { float h = r.Width / ta; dest = new Rectangle(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
            else { float w = r.Height * ta; dest = new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
        }
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, Rl(c));
    }

    private Texture2D Gpu(EngineTexture tex)
    {
        // A new entry goes straight on to the upload; a known one returns at once while its
        // version still matches, so unchanged textures cost one lookup.
        if (!_textures.TryGetValue(tex.Id, out var g)) _textures[tex.Id] = g = new UiTexture();
        else if (g.Version == tex.Version) return g.Texture;
        fixed (byte* p = tex.Pixels)
        {
            if (g.Texture.Id != 0)
            {
                // Overwrites the pixels of the existing GPU texture, which keeps the size it was
                // created with, so a new version must have the same dimensions. The filter is not
                // read again either.
                Raylib.UpdateTexture(g.Texture, p);
            }
            else
            {
                var image = new RlImage { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(g.Texture, tex.Filter == Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            }
        }
        g.Version = tex.Version;
        return g.Texture;
    }

    /// <summary>A texture's GPU copy and the version it holds; a class, so the dictionary runs the
    /// runtime's shared precompiled code rather than code compiled during the first frame.</summary>
    private sealed class UiTexture
    {
        /// <summary>
        /// Id 0 until the first upload, which is how Gpu tells creating from updating.
        /// </summary>
        public Texture2D Texture;
        public int Version = int.MinValue;
    }

    // ---------------------------------------------------------------- shapes and icons

    private void DrawShape(UiImage img, Rectangle r, Color c, float s)
    {
        // An icon replaces the shape completely; img.Shape is not looked at then.
        if (img.Icon is { } icon)
        {
            DrawIcon(img, icon, r, c);
            return;
        }
        switch (img.Shape)
        {
            case ImageShape.Rectangle:
            case ImageShape.Rounded:
            case ImageShape.Circle:
                DrawBasicShape(img, r, c, s);
                return;
        }

        // Icons: inside the largest centred square.
        float side = MathF.Min(r.Width, r.Height);
        // In a 120 by 80 rectangle the square is 80 wide and starts 20 in. Everything below is
        // given as fractions of it, so the icons scale without distortion.
        var o = new Vector2(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f);
        var col = Rl(c);
        // Second ink for the parts set off from the main one: the image's own detail colour faded
        // by the main alpha, or else the main colour at 72% brightness.
        var detail = Rl(img.DetailColor is { } d ? d.WithAlpha(d.A * c.A) : Shade(c, 0.72f));
        Vector2 P(float x, float y) => new(o.X + x * side, o.Y + y * side); // 0..1 of the square, y down
        float u = side;
        var mid = P(0.5f, 0.5f);
        switch (img.Shape)
        {
            case ImageShape.Ring:
                Raylib.DrawRing(mid, u * 0.36f, u * 0.5f, 0f, 360f, 64, col);
                break;
            case ImageShape.Pause:
                Raylib.DrawRectangleRounded(R(P(0.18f, 0.1f), u * 0.22f, u * 0.8f), 0.5f, 0, col);
                Raylib.DrawRectangleRounded(R(P(0.6f, 0.1f), u * 0.22f, u * 0.8f), 0.5f, 0, col);
                break;
            case ImageShape.Play:
                Raylib.DrawTriangle(P(0.2f, 0.08f), P(0.2f, 0.92f), P(0.9f, 0.5f), col);
                break;
            case ImageShape.ArrowLeft:
                Raylib.DrawTriangle(P(0.05f, 0.5f), P(0.5f, 0.92f), P(0.5f, 0.08f), col);
                Raylib.DrawRectangleRounded(R(P(0.4f, 0.36f), u * 0.52f, u * 0.28f), 0.4f, 0, col);
                break;
            case ImageShape.ArrowRight:
                Raylib.DrawTriangle(P(0.95f, 0.5f), P(0.5f, 0.08f), P(0.5f, 0.92f), col);
                Raylib.DrawRectangleRounded(R(P(0.08f, 0.36f), u * 0.52f, u * 0.28f), 0.4f, 0, col);
                break;
            case ImageShape.Check:
                ThickLine(P(0.1f, 0.52f), P(0.4f, 0.82f), u * 0.16f, col);
                ThickLine(P(0.4f, 0.82f), P(0.92f, 0.2f), u * 0.16f, col);
                break;
            case ImageShape.Cross:
                ThickLine(P(0.15f, 0.15f), P(0.85f, 0.85f), u * 0.17f, col);
                ThickLine(P(0.85f, 0.15f), P(0.15f, 0.85f), u * 0.17f, col);
                break;
            case ImageShape.Plus:
                Raylib.DrawRectangleRounded(R(P(0.41f, 0.08f), u * 0.18f, u * 0.84f), 0.5f, 0, col);
                Raylib.DrawRectangleRounded(R(P(0.08f, 0.41f), u * 0.84f, u * 0.18f), 0.5f, 0, col);
                break;
            case ImageShape.Lock:
                // Angles 180 to 360 are the upper half with y down, the shackle's arch. The two
                // small rectangles lengthen its legs from 0.41 to 0.47, and the body, drawn
                // afterwards from 0.45, covers their ends.
                Raylib.DrawRing(P(0.5f, 0.42f), u * 0.17f, u * 0.27f, 180f, 360f, 32, detail);
                Raylib.DrawRectangle((int)P(0.23f, 0f).X, (int)P(0f, 0.41f).Y, (int)(u * 0.1f), (int)(u * 0.06f), detail);
                Raylib.DrawRectangle((int)P(0.67f, 0f).X, (int)P(0f, 0.41f).Y, (int)(u * 0.1f), (int)(u * 0.06f), detail);
                Raylib.DrawRectangleRounded(R(P(0.14f, 0.45f), u * 0.72f, u * 0.5f), 0.3f, 0, col);
                Raylib.DrawCircleV(P(0.5f, 0.66f), u * 0.07f, detail);
                break;
            case ImageShape.Home:
                Raylib.DrawTriangle(P(0.5f, 0.06f), P(0.02f, 0.5f), P(0.98f, 0.5f), col);
                Raylib.DrawRectangleRec(R(P(0.17f, 0.46f), u * 0.66f, u * 0.46f), col);
                Raylib.DrawRectangleRounded(R(P(0.41f, 0.62f), u * 0.18f, u * 0.3f), 0.4f, 0, detail);
                break;
            case ImageShape.Gear:
                // Each bar runs through the centre and makes two opposite teeth, so eight bars in
                // steps of 22.5 degrees give sixteen. The discs then cover the middle.
                for (int i = 0; i < 8; i++)
                    Raylib.DrawRectanglePro(new Rectangle(mid.X, mid.Y, u * 0.2f, u * 0.96f), new Vector2(u * 0.1f, u * 0.48f), i * 22.5f, col);
                Raylib.DrawCircleV(mid, u * 0.36f, col);
                Raylib.DrawCircleV(mid, u * 0.15f, detail);
                break;
            case ImageShape.Speaker:
                Raylib.DrawRectangleRec(R(P(0.06f, 0.36f), u * 0.2f, u * 0.28f), col);
                Raylib.DrawTriangle(P(0.2f, 0.5f), P(0.5f, 0.14f), P(0.5f, 0.86f), col);
                Raylib.DrawRing(P(0.5f, 0.5f), u * 0.16f, u * 0.23f, -50f, 50f, 16, col);
                Raylib.DrawRing(P(0.5f, 0.5f), u * 0.31f, u * 0.38f, -50f, 50f, 20, col);
                break;
        }
    }

    private static Rectangle R(Vector2 at, float w, float h) => new(at.X, at.Y, w, h);

    /// <summary>
    /// A line with a disc at each end, so that strokes which meet, as in the check mark, join
    /// without a notch.
    /// </summary>
    private static void ThickLine(Vector2 a, Vector2 b, float width, RlColor c)
    {
        Raylib.DrawLineEx(a, b, width, c);
        Raylib.DrawCircleV(a, width * 0.5f, c);
        Raylib.DrawCircleV(b, width * 0.5f, c);
    }

    private static void DrawStar(Vector2 c, int points, float outer, float inner, RlColor col)
    {
        // Holds the centre, two corners per point and one closing corner, so points must not
        // exceed IconPart.MaxStarPoints.
        var pts = stackalloc Vector2[IconPart.MaxStarPoints * 2 + 2];
        pts[0] = c;
        int corners = points * 2;
        // The last step repeats the first tip, which closes the fan: five points give ten corners,
        // eleven steps and twelve vertices with the centre.
        for (int i = 0; i <= corners; i++)
        {
            // Starts at the top and moves half a point at a time, with even steps on the outer
            // radius and odd ones on the inner.
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float rad = i % 2 == 0 ? outer : inner;
            pts[i + 1] = new Vector2(c.X + MathF.Cos(a) * rad, c.Y + MathF.Sin(a) * rad);
        }
        Raylib.DrawTriangleFan(pts, corners + 2, col);
    }

    /// <summary>An icon's parts in order, inside the largest centred square of <paramref name="r"/>.</summary>
    private static void DrawIcon(UiImage img, Icon icon, Rectangle r, Color c)
    {
        float u = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - u) * 0.5f, r.Y + (r.Height - u) * 0.5f);
        var main = Rl(c);
        var detail = Rl(img.DetailColor is { } d ? d.WithAlpha(d.A * c.A) : Shade(c, 0.72f));
        // White whatever the main colour is, but fading with its alpha.
        var light = new RlColor((byte)255, (byte)255, (byte)255, (byte)(110 * c.A));
        var parts = icon.Parts;
        // Later parts cover earlier ones. Positions and radii are fractions of the square, with y
        // growing downwards.
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var ink = p.Ink switch { IconInk.Detail => detail, IconInk.Light => light, _ => main };
            var a = o + p.A * u;
            switch (p.Kind)
            {
                case IconPartKind.Disc:
                    Raylib.DrawCircleV(a, p.Radius * u, ink);
                    break;
                case IconPartKind.Ring:
                    Raylib.DrawRing(a, p.Inner * u, p.Radius * u, 0f, 360f, 48, ink);
                    break;
                case IconPartKind.Star:
                    DrawStar(a, p.Points, p.Radius * u, p.Inner * u, ink);
                    break;
                case IconPartKind.Box:
                {
                    var box = new Rectangle(a.X, a.Y, p.B.X * u, p.B.Y * u);
                    float m = MathF.Min(box.Width, box.Height);
                    // Also keeps a box without size from dividing by zero. Otherwise radius 0.1 in
                    // a 0.5 by 0.4 box gives 0.2 / 0.4 = 0.5, whatever the icon's size.
                    if (p.Radius <= 0f || m <= 0f) Raylib.DrawRectangleRec(box, ink);
                    else Raylib.DrawRectangleRounded(box, Math.Clamp(2f * p.Radius * u / m, 0f, 1f), 0, ink);
                    break;
                }
                case IconPartKind.Triangle:
                    Raylib.DrawTriangle(a, o + p.B * u, o + p.C * u, ink);
                    break;
            }
        }
    }

    // ---------------------------------------------------------------- text

    private void DrawText(UiText t)
    {
        var col = t.DrawColor;
        float size = t.PixelFontSize;
        int lines = t.LineCount;
        if (col.A <= 0.004f || size < 1f || lines == 0) return;
        var r = t.ScreenRect;
        float s = t.ScreenScale.Y;
        float lineH = t.PixelLineHeight;
        // The last line counts with the font size and not the full pitch, so no gap below it
        // shifts the block: three lines of size 20 and pitch 22 are 64 high.
        float blockH = (lines - 1) * lineH + size;
        var value = t.Chars;

        // Top of the block in raylib's y-down pixels.
        float top = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => _screenH - r.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => _screenH - r.Y - blockH,
            _ => _screenH - r.Center.Y - blockH * 0.5f,
        };
        // 0 is left, 1 centre, 2 right, as LineX reads it.
        int h = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 2,
            _ => 1,
        };

        // How far a single line moves left to keep its caret inside the right side, less a tenth
        // of the font size: a caret at 330 with the limit at 318 scrolls by 12. Text without a
        // caret, or of several lines, does not scroll.
        float scroll = 0f;
        if (t.CaretIndex >= 0 && lines == 1)
        {
            var line0 = t.GetLine(0);
            float caretX = LineX(r, line0.Width, h) + _metrics!.MeasureWidth(value.Slice(line0.Start, Math.Clamp(t.CaretIndex - line0.Start, 0, line0.Length)), size);
            float limit = r.XMax - size * 0.1f;
            if (caretX > limit) scroll = caretX - limit;
        }

        if (t.ClipToRect)
        {
            var rr = ToRl(r);
            Raylib.BeginScissorMode((int)MathF.Floor(rr.X), (int)MathF.Floor(rr.Y), (int)MathF.Ceiling(rr.Width), (int)MathF.Ceiling(rr.Height));
        }

        float spacing = RaylibFontMetrics.Spacing(size);
        var outline = t.OutlineColor;
        var shadow = t.ShadowColor;
        float ow = t.OutlineWidth * s;
        var so = t.ShadowOffset * s;
        bool hasShadow = shadow.A > 0f && so != Vector2.Zero;
        // With its outline atlas ready, an outlined layer is one draw; until then (and for
        // outlines too wide for one) the eight offset copies. None is asked for before the first
        // frame is out: start-up is timed to it.
        bool outlined = ow > 0.5f;
        Font grown = default;
        // The outline width goes in as base pixels of the font, since the grown glyphs are scaled
        // down with the text: 3 pixels at size 24 with base size 48 asks for 6.
        bool oneDraw = outlined && _pastFirstFrame && _outlines is not null && _outlines.TryGet(ow * _font.BaseSize / size, out grown);
        for (int li = 0; li < lines; li++)
        {
            var line = t.GetLine(li);
            // An empty line draws nothing but keeps its place, as each position comes from the
            // line's index.
            if (line.Length == 0) continue;
            // Has to come before the buffer is pinned, because it may replace the array.
            int n = FillCodepoints(value, line.Start, line.Length);
            var pos = new Vector2(LineX(r, line.Width, h) - scroll, top + li * lineH + size * RaylibFontMetrics.TopNudge);
            fixed (int* cp = _codepoints)
            {
                if (hasShadow)
                {
                    var sc = Rl(shadow.WithAlpha(shadow.A * col.A));
                    // The shadow offset is given with y up, while raylib's y grows downwards.
                    // Shadow, outline and text follow in this order so that each covers the one
                    // before.
                    var sp = pos + new Vector2(so.X, -so.Y);
                    // The grown glyphs hold the glyph itself too: the shadow is one draw.
                    if (oneDraw) Raylib.DrawTextCodepoints(grown, cp, n, sp, size, spacing, sc);
                    else
                    {
                        // The shadow of outlined text has to be as thick as the outlined text, so
                        // it gets the offset copies as well.
                        if (outlined) DrawOutlined(cp, n, sp, size, spacing, ow, sc);
                        Raylib.DrawTextCodepoints(_font, cp, n, sp, size, spacing, sc);
                    }
                }
                if (outlined)
                {
                    var oc = Rl(outline.WithAlpha(outline.A * col.A));
                    if (oneDraw) Raylib.DrawTextCodepoints(grown, cp, n, pos, size, spacing, oc);
                    else DrawOutlined(cp, n, pos, size, spacing, ow, oc);
                }
                Raylib.DrawTextCodepoints(_font, cp, n, pos, size, spacing, Rl(col));
            }
        }

        if (t.CaretIndex >= 0)
        {
            int li = 0;
            // Finds the last line that starts at or before the caret, relying on line starts that
            // never decrease: with starts 0, 6 and 12 a caret at 8 is on the second line.
            for (int i = 0; i < lines; i++) if (t.GetLine(i).Start <= t.CaretIndex) li = i;
            var line = t.GetLine(li);
            // A caret past the line's last character, such as on a line break, stays at the line's
            // end.
            int upto = Math.Clamp(t.CaretIndex - line.Start, 0, line.Length);
            float x = LineX(r, line.Width, h) - scroll + _metrics!.MeasureWidth(value.Slice(line.Start, upto), size);
            float cw = MathF.Max(2f, size * 0.08f);
            Raylib.DrawRectangleRec(new Rectangle(x + size * 0.05f, top + li * lineH + size * 0.08f, cw, size * 0.88f), Rl(col));
        }
        if (t.ClipToRect) Raylib.EndScissorMode();
    }

    private static float LineX(Rect r, float width, int h) => h switch
    {
        0 => r.X,
        2 => r.XMax - width,
        _ => r.Center.X - width * 0.5f,
    };

    /// <summary>The outline: the text eight times around its place.</summary>
    private void DrawOutlined(int* cp, int n, Vector2 pos, float size, float spacing, float w, RlColor c)
    {
        // Steps of 45 degrees at the same distance w, so diagonal copies move by about 0.71 w on
        // each axis and the outline is equally thick all round.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var p = pos + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w);
            Raylib.DrawTextCodepoints(_font, cp, n, p, size, spacing, c);
        }
    }

    /// <summary>
    /// Writes the code points of one line into the shared buffer and returns how many there are. A
    /// surrogate pair becomes one, so the count can be below length but never above it.
    /// MeasureWidth pairs them the same way, which keeps measured and drawn widths equal.
    /// </summary>
    private int FillCodepoints(ReadOnlySpan<char> s, int start, int length)
    {
        // At least doubles, so slowly growing text does not allocate each time: 300 characters
        // take it from 256 to 512.
        if (_codepoints.Length < length) _codepoints = new int[Math.Max(length, _codepoints.Length * 2)];
        int n = 0;
        for (int i = start; i < start + length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < start + length && char.IsLowSurrogate(s[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(c, s[i + 1]);
                i++;
            }
            else _codepoints[n++] = c;
        }
        return n;
    }

    // ---------------------------------------------------------------- joystick

    private void DrawJoystick(DynamicJoystick j)
    {
        // The stick is shown only while it is held.
        if (!j.IsHeld) return;
        float s = j.ScreenScale.Y;
        float a = j.GroupAlpha;
        var b = ToRl(j.BaseScreenPosition);
        var hp = ToRl(j.HandleScreenPosition);
        float br = j.BaseRadius * s, hr = j.HandleRadius * s;
        var bc = j.BaseColor;
        var rim = j.RimColor;
        Raylib.DrawCircleV(b, br, Rl(bc.WithAlpha(bc.A * a)));
        // The rim lies inside the base's radius and is at least 2 pixels wide, so it stays visible
        // at small scales.
        Raylib.DrawRing(b, br - MathF.Max(2f, 6f * s), br, 0f, 360f, 64, Rl(rim.WithAlpha(rim.A * a)));
        // The handle's shadow, a little lower on screen; it comes before the handle, which covers
        // most of it.
        Raylib.DrawCircleV(hp + new Vector2(0f, 7f * s), hr, Rl(new Color(0.05f, 0.07f, 0.18f, 0.3f * a)));
        var hc = j.DrawColor;
        Raylib.DrawCircleV(hp, hr, Rl(hc));
        Raylib.DrawRing(hp, hr * 0.62f, hr * 0.74f, 0f, 360f, 48, Rl(Shade(hc, 0.86f)));
    }
}

/// <summary>Widths from the loaded raylib font's glyph table, as raylib lays the glyphs out when drawing.</summary>
internal sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Letter spacing in font sizes.</summary>
    public const float SpacingEm = 0.01f;
    /// <summary>Shifts the glyphs so the block's optical centre sits on the line's centre.</summary>
    public const float TopNudge = 0f;

    /// <summary>
    /// A copy of the struct, but its glyph and rectangle tables are pointers into the loaded font,
    /// so that font must stay loaded as long as this measures.
    /// </summary>
    private readonly Font _font;
    /// <summary>
    /// Advances of code points 0 to 383 in base pixels, looked up once in the constructor so that
    /// measuring common text needs no glyph search.
    /// </summary>
    private readonly float[] _advance = new float[384];

    public RaylibFontMetrics(Font font)
    {
        _font = font;
        for (int c = 0; c < _advance.Length; c++) _advance[c] = Advance(c);
    }

    /// <summary>
    /// DrawText passes this same value to raylib; measuring with another one would move carets and
    /// aligned lines away from the glyphs.
    /// </summary>
    public static float Spacing(float size) => size * SpacingEm;

    private float Advance(int codepoint)
    {
        int i = Raylib.GetGlyphIndex(_font, codepoint);
        if (i < 0 || i >= _font.GlyphCount) return 0f;
        var g = _font.Glyphs[i];
        // raylib also takes the glyph's rectangle width when the advance is 0, so measured and
        // drawn text agree.
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        // Empty text has no width; without this the count of gaps below would be -1. The base size
        // check avoids dividing by zero.
        if (text.Length == 0 || _font.BaseSize <= 0) return 0f;
        float sum = 0f;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int cp = c;
            // A surrogate pair is read as one code point and steps over its second half, so it
            // counts as one glyph and adds one gap.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            sum += cp < _advance.Length ? _advance[cp] : Advance(cp);
            count++;
        }
        // Advances scaled from the base size, plus the gaps between glyphs. Three glyphs totalling
        // 90 at base size 40 and font size 20 give 45 + 2 * 0.2 = 45.4.
        return sum * fontSize / _font.BaseSize + Spacing(fontSize) * (count - 1);
    }

    public float LineHeight(float fontSize) => fontSize * 1.12f;
}
