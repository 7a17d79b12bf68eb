/*
 * Draws particles and 3D text as camera-facing or object-oriented quads written straight into
 * rlgl's vertex batch. DrawParticles and DrawTexts are the last steps of the renderer's 3D pass,
 * so they rely on its matrices and on the textures and font set by Load. Each flushes the batch,
 * turns off culling and depth writes, emits its quads between Begin and End, flushes again and
 * restores the state. Depth testing stays on, so opaque surfaces in front still hide them, while
 * overlapping quads blend in the order they are emitted.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.RaylibHost;

public sealed unsafe partial class RaylibRenderer
{
    private void DrawParticles(RenderWorld world, RenderFrame f)
    {
        var effects = world.ParticleEffects;
        if (effects.Count == 0) return;
        // rlgl collects vertices and draws them later, so what is pending has to go out before the
        // culling and depth state changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 right = f.CameraRight, up = f.CameraUp;
        uint white = Rlgl.GetTextureIdDefault();
        // Soft dots first (one texture), then flakes (plain quads).
        for (int pass = 0; pass < 2; pass++)
        {
            var look = pass == 0 ? ParticleLook.Soft : ParticleLook.Flake;
            Rlgl.SetTexture(pass == 0 ? _softDisc.Id : white);
            Rlgl.Begin(DrawMode.Quads);
            for (int e = 0; e < effects.Count; e++)
            {
                // Effects of the other look are left to the other pass, so the texture changes
                // once per pass and not once per effect.
                var fx = effects[e];
                if (fx.Look != look || fx.ParticleCount == 0) continue;
                Vector3 origin = fx.Origin;
                var ps = fx.Particles;
                for (int i = 0; i < ps.Length; i++)
                {
                    ref readonly var p = ref ps[i];
                    float a = fx.AlphaOf(p);
                    // Below this the alpha byte would be 0 (0.003 * 255 = 0.77, cut to 0), so the
                    // quad would cost fill and show nothing.
                    if (a <= 0.003f) continue;
                    float half = fx.SizeOf(p) * 0.5f;
                    float cos = MathF.Cos(p.Rotation), sin = MathF.Sin(p.Rotation);
                    // The camera's axes turned by the particle's rotation and scaled to half its
                    // size: at 0 the quad lies along right and up, at a quarter turn ax points
                    // along up and ay along minus right.
                    Vector3 ax = (right * cos + up * sin) * half;
                    Vector3 ay = (up * cos - right * sin) * half;
                    if (look == ParticleLook.Flake)
                    {
                        // A paper flake turning over: its width swings as it tumbles.
                        ax *= 0.25f + 0.75f * MathF.Abs(MathF.Cos(p.Phase));
                        // The width factor runs from 1 (Phase 0) down to 0.25 (Phase a quarter
                        // turn), so a flake never vanishes edge-on; the height stays at 0.6.
                        ay *= 0.6f;
                    }
                    Vector3 c = origin + p.Position;
                    Rlgl.Color4ub(p.Color.R8, p.Color.G8, p.Color.B8, (byte)Math.Clamp((int)(a * 255f), 0, 255));
                    Quad(c, ax, ay);
                }
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Corners run top left, bottom left, bottom right, top right, with v growing downwards. Only
    /// valid between Begin and End, with the colour already set.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 ax, Vector3 ay)
    {
        Vector3 p0 = c - ax + ay, p1 = c - ax - ay, p2 = c + ax - ay, p3 = c + ax + ay;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    private void DrawTexts(RenderWorld world, RenderFrame f)
    {
        var texts = world.Texts;
        if (texts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Text)) continue;
            var tr = t.Transform;
            Vector3 right, up;
            if (t.FaceCamera) { right = f.CameraRight; up = f.CameraUp; }
            else { right = tr.Right; up = tr.Up; }
            // The sign of the scale is dropped so that a mirrored object does not give a negative
            // line height.
            float size = t.CharacterSize * MathF.Abs(tr.LossyScale.Y);
            Vector3 anchor = tr.Position;
            if (t.ShadowColor.A > 0.003f)
            {
                Vector3 toBack = Vector3.Normalize(Vector3.Cross(right, up)) * (size * 0.02f);
                // Offset by 6% of the line height to the right and down. It goes first because
                // depth writes are off: the text covers its shadow by order alone.
                DrawTextQuads(t.Text, anchor + (right - up) * (size * 0.06f) - toBack, right, up, size, t.Alignment, t.ShadowColor);
            }
            DrawTextQuads(t.Text, anchor, right, up, size, t.Alignment, t.Color);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Glyph quads of <paramref name="text"/> centred vertically on <paramref name="anchor"/>, one line per '\n'.</summary>
    private void DrawTextQuads(string text, Vector3 anchor, Vector3 right, Vector3 up, float lineHeight, TextAlignment align, Color color)
    {
        // Glyph metrics are in the font's base pixels; scale turns them into world units. Spacing
        // is in base pixels too and is scaled along with the advances.
        float scale = lineHeight / _font.BaseSize;
        float spacing = _font.BaseSize / 10f;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float top = lines * lineHeight * 0.5f;
        float texW = _font.Texture.Width, texH = _font.Texture.Height;
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);

        int start = 0, line = 0;
        // The bound includes text.Length so that a trailing line break yields a last, empty line,
        // as the count above expects. For "A\nB" start goes 0, 2, 4 and the loop ends after two
        // lines.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float width = 0f;
            // Spacing is counted between glyphs only, so a centred or right-aligned line is not
            // pushed aside by a gap after its last glyph.
            for (int i = start; i < end; i++) width += Advance(text[i]) + (i + 1 < end ? spacing : 0f);
            width *= scale;
            float x = align switch { TextAlignment.Left => 0f, TextAlignment.Right => -width, _ => -width * 0.5f };
            float yTop = top - line * lineHeight;
            for (int i = start; i < end; i++)
            {
                char ch = text[i];
                int gi = Raylib.GetGlyphIndex(_font, ch);
                var glyph = _font.Glyphs[gi];
                var rec = _font.Recs[gi];
                // Blanks need no quad, but still move x on below.
                if (ch != ' ' && ch != '\t')
                {
                    float pad = _font.GlyphPadding;
                    // The quad and its atlas rectangle both grow by the padding on each side, and
                    // the offset shrinks by it, so the glyph itself stays in place. With padding 4
                    // a 20 by 30 glyph gets a 28 by 38 quad.
                    float gx = x + (glyph.OffsetX - pad) * scale;
                    float gy = yTop - (glyph.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    Vector3 p0 = anchor + right * gx + up * gy;
                    Vector3 p1 = anchor + right * gx + up * (gy - gh);
                    Vector3 p2 = anchor + right * (gx + gw) + up * (gy - gh);
                    Vector3 p3 = anchor + right * (gx + gw) + up * gy;
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
                }
                x += (Advance(ch) + spacing) * scale;
            }
            start = end + 1;
            line++;
        }
    }

    private float Advance(char ch)
    {
        int gi = Raylib.GetGlyphIndex(_font, ch);
        float adv = _font.Glyphs[gi].AdvanceX;
        // An advance of 0 means the font gives none; the glyph's atlas width stands in for it.
        return adv != 0 ? adv : _font.Recs[gi].Width;
    }
}
