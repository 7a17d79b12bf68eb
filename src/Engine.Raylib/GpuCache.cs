using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.RaylibHost;

/// <summary>
/// The GPU copies of engine meshes and textures, made on first use; textures are re-sent when
/// their version changes. A copy is released once it has not been drawn for a while and its
/// engine object is gone (with a scene): an object kept hidden a while in a running scene (a
/// power waiting in its pool) keeps its copy, which was released and made again mid-race.
/// </summary>
internal sealed unsafe class GpuCache
{
    private const int SweepEvery = 300;
    private const int KeepUnused = 600;

    // Classes, not structs: a dictionary of them runs the runtime's shared, precompiled code
    // instead of code compiled on the main thread while it draws its first frame.
    private sealed class GpuMesh { public Raylib_cs.Mesh Mesh; public int LastUsed; public WeakReference<EngineMesh>? Source; }
    private sealed class GpuTexture { public Texture2D Texture; public int Version; public int LastUsed; public bool Pinned; public WeakReference<EngineTexture>? Source; }

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();
    private readonly List<int> _drop = new(32);
    private int _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEvery == 0) Sweep();
    }

    public Raylib_cs.Mesh Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var g))
        {
            g.LastUsed = _frame;
            return g.Mesh;
        }
        var rm = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        mesh.Positions.CopyTo(rm.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(rm.NormalsAs<Vector3>());
        mesh.Uvs.CopyTo(rm.TexCoordsAs<Vector2>());
        mesh.Indices.CopyTo(rm.IndicesAs<ushort>());
        Raylib.UploadMesh(ref rm, false);
        _meshes[mesh.Id] = new GpuMesh { Mesh = rm, LastUsed = _frame, Source = new WeakReference<EngineMesh>(mesh) };
        return rm;
    }

    /// <summary>Uploads a texture the renderer itself keeps for its whole life (never released by the sweep).</summary>
    public Texture2D Pin(EngineTexture tex)
    {
        var t = Texture(tex);
        _textures[tex.Id].Pinned = true;
        return t;
    }

    /// <summary>The GPU texture (uploaded or refreshed as needed).</summary>
    public Texture2D Texture(EngineTexture tex)
    {
        if (_textures.TryGetValue(tex.Id, out var g))
        {
            if (g.Version != tex.Version)
            {
                fixed (byte* p = tex.Pixels) Raylib.UpdateTexture(g.Texture, p);
                g.Version = tex.Version;
            }
            g.LastUsed = _frame;
            return g.Texture;
        }
        Texture2D t;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, tex.Filter == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, tex.Wrap == Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        _textures[tex.Id] = new GpuTexture { Texture = t, Version = tex.Version, LastUsed = _frame, Source = new WeakReference<EngineTexture>(tex) };
        return t;
    }

    private void Sweep()
    {
        _drop.Clear();
        foreach (var kv in _textures)
            if (!kv.Value.Pinned && _frame - kv.Value.LastUsed > KeepUnused && !(kv.Value.Source?.TryGetTarget(out _) ?? false)) _drop.Add(kv.Key);
        foreach (int id in _drop)
        {
            Raylib.UnloadTexture(_textures[id].Texture);
            _textures.Remove(id);
        }
        _drop.Clear();
        foreach (var kv in _meshes)
            if (_frame - kv.Value.LastUsed > KeepUnused && !(kv.Value.Source?.TryGetTarget(out _) ?? false)) _drop.Add(kv.Key);
        foreach (int id in _drop)
        {
            Raylib.UnloadMesh(_meshes[id].Mesh);
            _meshes.Remove(id);
        }
    }

    public void Unload()
    {
        foreach (var g in _textures.Values) Raylib.UnloadTexture(g.Texture);
        foreach (var g in _meshes.Values) Raylib.UnloadMesh(g.Mesh);
        _textures.Clear();
        _meshes.Clear();
    }
}
