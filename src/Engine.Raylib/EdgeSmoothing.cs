using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Smooths the 3D picture's edges when the window got no multisampling: the scene is drawn
/// into an offscreen target of the framebuffer's size, then copied to the screen through the
/// edge-smoothing shader; the UI is drawn after it, straight to the screen, so text stays
/// crisp. The target follows the framebuffer's size.
/// </summary>
public sealed unsafe class EdgeSmoothing
{
    private Shader _shader;
    private int _texelLoc;
    private RenderTexture2D _target;
    private bool _loaded;

    public void Load()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothingFragment);
        _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Raylib.UnloadShader(_shader);
        _loaded = false;
    }

    /// <summary>Starts drawing into the offscreen target (remade when the framebuffer's size changed).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the offscreen pass and copies it to the screen through the shader.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        var tex = _target.Texture;
        var texel = new Vector2(1f / tex.Width, 1f / tex.Height);
        Raylib.SetShaderValue(_shader, _texelLoc, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render targets are stored bottom-up: a negative height flips them upright.
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Samples per pixel of the window's framebuffer as the GL driver reports them (0 or 1: no
    /// multisampling), or -1 when the GL library cannot be asked.
    /// </summary>
    public static int FramebufferSamples()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out nint gl)) return -1;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glGetIntegerv", out nint getIntegerv)) return -1;
            const int GlSamples = 0x80A9;
            int samples = -1;
            ((delegate* unmanaged[Stdcall]<int, int*, void>)getIntegerv)(GlSamples, &samples);
            return samples;
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
