using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using EngineColor = Engine.Color;

namespace Engine.RaylibHost;

/// <summary>
/// Draws a <see cref="RenderWorld"/> with raylib: the sky, opaque batches (instanced when a
/// batch is large enough), blob shadows, see-through surfaces, particles and 3D text. Call
/// <see cref="Load"/> after the window opened and <see cref="Draw"/> between BeginDrawing and
/// EndDrawing. No allocations per frame once every mesh and texture has been uploaded.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private const int CullFront = 0, CullBack = 1;

    private readonly GpuCache _gpu = new();
    // The lit shader's variants: one by one or instanced, with or without a base map, lit or not.
    private readonly LitShader[] _lit = new LitShader[8];
    private RlShader _sky;
    private int _skyCamForward, _skyCamRight, _skyCamUp, _skyViewSize, _skyLens, _skyTop, _skyHorizon, _skyBottom, _skySunDir, _skySunColor;
    private Texture2D _softDisc;
    private Matrix4x4[] _run = new Matrix4x4[64];
    private Font _font;
    private bool _loaded;

    /// <summary>Batches with at least this many members are drawn with one instanced call.</summary>
    public int InstancingThreshold { get; set; } = 3;

    /// <summary>Draw calls issued in the last frame (meshes only).</summary>
    public int DrawCalls { get; private set; }

    public bool IsLoaded => _loaded;

    /// <summary>When set (and enabled), each pass is timed on its own; see <see cref="PassTimes"/>.</summary>
    public PassTimes? Passes { get; set; }

    /// <summary>The lit shader as a raylib material, for drawing with plain raylib calls in the same look (the frame benchmark).</summary>
    internal RlMaterial InstancedMaterial => _lit[Variant(true, true, false)].Material;

    /// <summary>The GPU copy of an engine mesh (uploaded on first use).</summary>
    internal Raylib_cs.Mesh GpuMesh(Rendering.Mesh mesh) => _gpu.Mesh(mesh);

    private struct LitShader
    {
        public RlShader Shader;
        public RlMaterial Material;
        public int LightDir, LightColor, AmbientSky, AmbientGround, Emission, ViewPos, FogColor, FogParams;
    }

    private static int Variant(bool instanced, bool textured, bool unlit) => (instanced ? 1 : 0) | (textured ? 2 : 0) | (unlit ? 4 : 0);

    /// <summary>
    /// Compiles the shaders; needs an open window. 3D text is drawn in <paramref name="textFont"/>
    /// (the UI's font, owned by the caller), or raylib's built-in font.
    /// </summary>
    public void Load(Font? textFont = null)
    {
        if (_loaded) return;
        for (int v = 0; v < _lit.Length; v++) _lit[v] = MakeLit((v & 1) != 0, (v & 2) != 0, (v & 4) != 0);

        _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        _skyCamForward = Raylib.GetShaderLocation(_sky, "camForward");
        _skyCamRight = Raylib.GetShaderLocation(_sky, "camRight");
        _skyCamUp = Raylib.GetShaderLocation(_sky, "camUp");
        _skyViewSize = Raylib.GetShaderLocation(_sky, "viewSize");
        _skyLens = Raylib.GetShaderLocation(_sky, "lens");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyBottom = Raylib.GetShaderLocation(_sky, "skyBottom");
        _skySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib.GetShaderLocation(_sky, "sunColor");

        var disc = Rendering.Texture.SoftDisc(64, 0.2f);
        _softDisc = _gpu.Pin(disc);
        _font = textFont ?? Raylib.GetFontDefault();
        _loaded = true;
    }

    private static LitShader MakeLit(bool instanced, bool textured, bool unlit)
    {
        var s = new LitShader { Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(instanced), Shaders.LitFragment(textured, unlit)) };
        if (instanced)
            s.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s.Shader, "instanceTransform");
        s.LightDir = Raylib.GetShaderLocation(s.Shader, "lightDir");
        s.LightColor = Raylib.GetShaderLocation(s.Shader, "lightColor");
        s.AmbientSky = Raylib.GetShaderLocation(s.Shader, "ambientSky");
        s.AmbientGround = Raylib.GetShaderLocation(s.Shader, "ambientGround");
        s.Emission = Raylib.GetShaderLocation(s.Shader, "emission");
        s.ViewPos = Raylib.GetShaderLocation(s.Shader, "viewPos");
        s.FogColor = Raylib.GetShaderLocation(s.Shader, "fogColor");
        s.FogParams = Raylib.GetShaderLocation(s.Shader, "fogParams");
        s.Material = Raylib.LoadMaterialDefault();
        s.Material.Shader = s.Shader;
        return s;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _gpu.Unload();
        for (int v = 0; v < _lit.Length; v++) Raylib.UnloadShader(_lit[v].Shader);
        Raylib.UnloadShader(_sky);
        _loaded = false;
    }

    // ---------------------------------------------------------------- the 3D pass

    /// <summary>Draws what the main camera of <paramref name="world"/> sees into the current frame.</summary>
    public void Draw(RenderWorld world)
    {
        _gpu.BeginFrame();
        DrawCalls = 0;
        var camera = world.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(ToRl(RenderSettings.SkyHorizonColor));
            Passes?.End(RenderPass.Sky);
            return;
        }
        world.CullOutOfView = true;
        var f = world.PrepareFrame(camera);
        var passes = Passes;
        passes?.End(RenderPass.Prepare);
        bool sky = camera.ClearFlags != CameraClearFlags.SolidColor;
        Raylib.ClearBackground(ToRl(sky ? RenderSettings.SkyHorizonColor : camera.BackgroundColor));

        Begin3D(f);
        try
        {
            for (int v = 0; v < _lit.Length; v++) SetFrameUniforms(ref _lit[v], f);
            DrawOpaque(f);
            passes?.End(RenderPass.Opaque);
            // The sky goes behind what is drawn, after it: only the pixels left uncovered are shaded.
            if (sky) DrawSky(f);
            passes?.End(RenderPass.Sky);
            DrawShadows(f);
            passes?.End(RenderPass.Shadows);
            DrawTransparent(f);
            passes?.End(RenderPass.Transparent);
            DrawParticles(world, f);
            passes?.End(RenderPass.Particles);
            DrawTexts(world, f);
            passes?.End(RenderPass.WorldLabels);
        }
        finally
        {
            End3D();
        }
    }

    /// <summary>
    /// The sky as a quad on the far plane, depth-tested (raylib's test passes on equal depth)
    /// against the opaque surfaces drawn before it, so it fills exactly the pixels nothing
    /// covers, as a full-window sky under them would show. Its colour comes from the pixel's
    /// window position alone, so it is the same whichever way it is drawn.
    /// </summary>
    private void DrawSky(RenderFrame f)
    {
        var (top, horizon, bottom) = RenderSettings.SkyColors();
        float tan = MathF.Tan(f.FieldOfView * MathX.Deg2Rad * 0.5f);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        SetVec3(_sky, _skyCamForward, f.CameraForward);
        SetVec3(_sky, _skyCamRight, f.CameraRight);
        SetVec3(_sky, _skyCamUp, f.CameraUp);
        SetVec2(_sky, _skyViewSize, new Vector2(w, h));
        SetVec2(_sky, _skyLens, new Vector2(tan * f.Aspect, tan));
        SetVec3(_sky, _skyTop, Rgb(top));
        SetVec3(_sky, _skyHorizon, Rgb(horizon));
        SetVec3(_sky, _skyBottom, Rgb(bottom));
        SetVec3(_sky, _skySunDir, f.LightDirection);
        SetVec3(_sky, _skySunColor, Rgb(f.LightColor));
        // Corners given in clip space: no matrix applies while the quad is drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        SkyQuad(1f, 1f);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(f.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(f.View));
    }

    /// <summary>The sky shader over clip space from its lower left corner to (<paramref name="right"/>,
    /// <paramref name="top"/>), on the far plane; no matrix may apply while it draws.</summary>
    private void SkyQuad(float right, float top)
    {
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(right, -1f, 1f);
        Rlgl.Vertex3f(right, top, 1f);
        Rlgl.Vertex3f(-1f, top, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private static void Begin3D(RenderFrame f)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Engine matrices are row-vector; raylib's are column-vector: hand over the transpose.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(f.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(f.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The engine's world is left-handed (+Z forward, +X right): outward faces reach the
        // screen clockwise, so the face to cull is GL's front.
        Rlgl.SetCullFace(CullFront);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static void SetFrameUniforms(ref LitShader s, RenderFrame f)
    {
        SetVec3(s.Shader, s.LightDir, f.LightDirection);
        SetVec3(s.Shader, s.LightColor, Rgb(f.LightColor));
        SetVec3(s.Shader, s.AmbientSky, Rgb(RenderSettings.AmbientColor));
        SetVec3(s.Shader, s.AmbientGround, Rgb(RenderSettings.AmbientGroundColor));
        SetVec3(s.Shader, s.ViewPos, f.CameraPosition);
        var (_, horizon, _) = RenderSettings.SkyColors();
        SetVec3(s.Shader, s.FogColor, Rgb(horizon));
        var fog = RenderSettings.Fog ? new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogMaxAmount) : new Vector3(1e6f, 2e6f, 0f);
        SetVec3(s.Shader, s.FogParams, fog);
    }

    /// <summary>The variant for a surface, its material set up: the base map, colour and emission.</summary>
    private ref LitShader Surface(bool instanced, Rendering.Texture? texture, EngineColor color, EngineColor emission, bool unlit)
    {
        ref var s = ref _lit[Variant(instanced, texture is not null, unlit)];
        SetSurface(ref s, TextureOf(texture), color, emission);
        return ref s;
    }

    private static void SetSurface(ref LitShader s, Texture2D texture, EngineColor color, EngineColor emission)
    {
        s.Material.Maps[0].Texture = texture;
        s.Material.Maps[0].Color = ToRl(color);
        SetVec3(s.Shader, s.Emission, Rgb(emission));
    }

    private Texture2D TextureOf(Rendering.Texture? t)
    {
        if (t is not null) return _gpu.Texture(t);
        return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private void DrawOpaque(RenderFrame f)
    {
        var batches = f.Opaque;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Count == 0) continue;
            var mesh = _gpu.Mesh(batch.Mesh);
            if (batch.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (batch.Count >= InstancingThreshold)
            {
                ref var s = ref Surface(true, batch.Texture, batch.Color, batch.Emission, batch.Unlit);
                Raylib.DrawMeshInstanced(mesh, s.Material, batch.Transforms, batch.Count);
                DrawCalls++;
            }
            else
            {
                ref var s = ref Surface(false, batch.Texture, batch.Color, batch.Emission, batch.Unlit);
                var transforms = batch.Transforms;
                for (int i = 0; i < batch.Count; i++)
                {
                    Raylib.DrawMesh(mesh, s.Material, Matrix4x4.Transpose(transforms[i]));
                    DrawCalls++;
                }
            }
            if (batch.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawTransparent(RenderFrame f)
    {
        var items = f.Transparent;
        if (items.Length == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < items.Length;)
        {
            // Neighbours in the far-to-near order with one look (a bridge's row of tile slots) go
            // in one instanced call, which draws them in the same order.
            int run = f.TransparentRun(i);
            ref readonly var it = ref items[i];
            var mesh = _gpu.Mesh(it.Mesh);
            if (it.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (run >= InstancingThreshold)
            {
                if (_run.Length < run) _run = new Matrix4x4[Math.Max(run, _run.Length * 2)];
                for (int k = 0; k < run; k++) _run[k] = items[i + k].World;
                ref var s = ref Surface(true, it.Texture, it.Color, it.Emission, it.Unlit);
                Raylib.DrawMeshInstanced(mesh, s.Material, _run, run);
                DrawCalls++;
            }
            else
            {
                ref var s = ref Surface(false, it.Texture, it.Color, it.Emission, it.Unlit);
                for (int k = 0; k < run; k++)
                {
                    Raylib.DrawMesh(mesh, s.Material, Matrix4x4.Transpose(items[i + k].World));
                    DrawCalls++;
                }
            }
            if (it.DoubleSided) Rlgl.EnableBackfaceCulling();
            i += run;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawShadows(RenderFrame f)
    {
        var shadows = f.Shadows;
        if (shadows.Length == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_softDisc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < shadows.Length; i++)
        {
            ref readonly var s = ref shadows[i];
            float r = s.Radius, y = s.Position.Y + 0.02f;
            Rlgl.Color4ub(10, 16, 40, (byte)Math.Clamp((int)(s.Opacity * 255f), 0, 255));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(s.Position.X - r, y, s.Position.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(s.Position.X - r, y, s.Position.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(s.Position.X + r, y, s.Position.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(s.Position.X + r, y, s.Position.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // ---------------------------------------------------------------- helpers

    internal static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static void SetVec3(RlShader s, int loc, Vector3 v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    private static void SetVec2(RlShader s, int loc, Vector2 v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    }
}
