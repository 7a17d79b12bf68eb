using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

public sealed unsafe partial class RaylibRenderer
{
    // The lit variants the menus and levels draw with: one by one and instanced, plain and with a
    // base map, and unlit (clouds, glows). The rest (an instanced or unlit textured surface) no
    // scene of the game draws; each would cost the first frame a few milliseconds here for
    // nothing, and costs them at its first use instead.
    private static readonly int[] WarmVariants =
        [Variant(false, false, false), Variant(true, false, false), Variant(false, true, false),
         Variant(false, false, true), Variant(true, false, true)];

    /// <summary>
    /// Draws a few pixels in each kind of draw the first frame makes (the sky, lit meshes one by
    /// one and instanced, textured and not, one- and double-sided, blob shadows, see-through
    /// surfaces, UI shapes, clipped shapes and text in <paramref name="uiFont"/>) into the
    /// framebuffer, which the first frame then clears. A software GL driver (llvmpipe) turns a
    /// shader into machine code for each new combination of pipeline state at its first draw,
    /// a few milliseconds each even when its disk cache has it; done here, that work is no
    /// longer in the first frame. Needs the window's GL context current on this thread.
    /// </summary>
    internal void WarmUpDraws(Font uiFont)
    {
        if (!_loaded) return;
        var mesh = new Raylib_cs.Mesh(3, 1);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        v[0] = new Vector3(0f, 0f, 0f); v[1] = new Vector3(0.01f, 0f, 0f); v[2] = new Vector3(0f, 0.01f, 0f);
        var n = mesh.NormalsAs<Vector3>();
        n[0] = n[1] = n[2] = Vector3.UnitZ;
        var ix = mesh.IndicesAs<ushort>();
        ix[0] = 0; ix[1] = 1; ix[2] = 2;
        Raylib.UploadMesh(ref mesh, false);
        // As the texture cache uploads an engine texture (not through it: that would take an id from the engine's textures).
        byte* pixels = stackalloc byte[4 * 4 * 4];
        new Span<byte>(pixels, 64).Fill(255);
        var gpuTexture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(gpuTexture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpuTexture, Raylib_cs.TextureWrap.Repeat);
        var white = TextureOf(null);
        Span<Matrix4x4> three = stackalloc Matrix4x4[3];
        three[0] = three[1] = three[2] = Matrix4x4.Identity;
        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.EnableDepthTest();
            for (int sided = 0; sided < 2; sided++)
            {
                if (sided == 0) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullFront); }
                else Rlgl.DisableBackfaceCulling();
                foreach (int k in WarmVariants)
                {
                    ref var s = ref _lit[k];
                    SetSurface(ref s, (k & 2) != 0 ? gpuTexture : white, Color.White, Color.Black);
                    if ((k & 1) == 0) Raylib.DrawMesh(mesh, s.Material, Matrix4x4.Identity);
                    else fixed (Matrix4x4* m = three) Raylib.DrawMeshInstanced(mesh, s.Material, m, 3);
                }
            }
            // The sky on the far plane behind them, then shadows and particles (raylib's own
            // shader, blended, no depth writes), see-through surfaces.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            SkyQuad(-0.999f, -0.999f);
            foreach (uint id in (ReadOnlySpan<uint>)[_softDisc.Id, white.Id, _font.Texture.Id])
            {
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 128);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0f, 0f, 0f);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0f, 0.01f, 0f);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(0.01f, 0.01f, 0f);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(0.01f, 0f, 0f);
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.EnableBackfaceCulling();
            foreach (int k in (ReadOnlySpan<int>)[Variant(false, false, false), Variant(false, false, true)])
            {
                SetSurface(ref _lit[k], white, new Color(1f, 1f, 1f, 0.5f), Color.Black);
                Raylib.DrawMesh(mesh, _lit[k].Material, Matrix4x4.Identity);
            }
            ref var run = ref _lit[Variant(true, false, false)];
            SetSurface(ref run, white, new Color(1f, 1f, 1f, 0.5f), Color.Black);
            fixed (Matrix4x4* m = three) Raylib.DrawMeshInstanced(mesh, run.Material, m, 3);
            Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();

            // The UI: shapes, clipped shapes, text.
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawRectangle(0, 0, 1, 1, new RlColor(255, 255, 255, 128));
            Raylib.DrawTextCodepoint(uiFont, 'A', new Vector2(0f, 0f), 2f, RlColor.White);
            Raylib.BeginScissorMode(0, 0, 1, 1);
            Raylib.DrawRectangle(0, 0, 1, 1, RlColor.White);
            Raylib.DrawTextCodepoint(uiFont, 'A', new Vector2(0f, 0f), 2f, RlColor.White);
            Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            // Back to the untouched framebuffer the first frame would have found.
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
        }
        finally
        {
            Raylib.UnloadMesh(mesh);
            Raylib.UnloadTexture(gpuTexture);
        }
    }
}
