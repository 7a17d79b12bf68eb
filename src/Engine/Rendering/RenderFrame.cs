using System.Numerics;

namespace Engine.Rendering;

/// <summary>A see-through surface, drawn alone after the opaque ones, farthest first.</summary>
public struct TransparentItem
{
    public Mesh Mesh;
    public Texture? Texture;
    public Color Color;
    public Color Emission;
    public bool Unlit;
    public bool DoubleSided;
    public Matrix4x4 World;
    /// <summary>Squared distance from the camera.</summary>
    public float Distance;
}

/// <summary>A blob shadow resolved onto the surface below its caster.</summary>
public struct ShadowDisc
{
    public Vector3 Position;
    public float Radius;
    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity;
}

/// <summary>
/// Everything one camera draws this frame, prepared by <see cref="RenderWorld.PrepareFrame"/> with
/// no drawing calls, so the grouping can be tested headless. The windowed renderer turns it into
/// draw calls. Reused each frame.
/// </summary>
public sealed class RenderFrame
{
    private TransparentItem[] _transparent = new TransparentItem[16];
    private ShadowDisc[] _shadows = new ShadowDisc[16];

    public Camera? Camera { get; internal set; }
    /// <summary>View matrix including the camera shake (row vectors).</summary>
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public Vector3 CameraRight { get; internal set; }
    public Vector3 CameraUp { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public float FieldOfView { get; internal set; }
    public float Aspect { get; internal set; }

    /// <summary>The way the sun shines (unit) and its colour times intensity.</summary>
    public Vector3 LightDirection { get; internal set; }
    public Color LightColor { get; internal set; }

    /// <summary>Opaque batches, the one with the member nearest the camera first; a look whose renderers are all out of view has its batch here, empty, last.</summary>
    public IReadOnlyList<RenderBatch> Opaque => OpaqueList;
    internal readonly List<RenderBatch> OpaqueList = new();
    public int TransparentCount { get; private set; }
    public ReadOnlySpan<TransparentItem> Transparent => new(_transparent, 0, TransparentCount);
    public int ShadowCount { get; private set; }
    public ReadOnlySpan<ShadowDisc> Shadows => new(_shadows, 0, ShadowCount);
    /// <summary>Renderers that went into this frame (opaque and transparent; those wholly out of the camera's view are left out).</summary>
    public int RendererCount { get; internal set; }

    internal void Clear()
    {
        OpaqueList.Clear();
        TransparentCount = 0;
        ShadowCount = 0;
        RendererCount = 0;
    }

    internal void AddTransparent(in TransparentItem item)
    {
        if (TransparentCount == _transparent.Length) Array.Resize(ref _transparent, TransparentCount * 2);
        _transparent[TransparentCount++] = item;
    }

    // A cached delegate: sorting through an IComparer would make a new delegate on every call.
    private static readonly Comparison<TransparentItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    internal void SortTransparent() => _transparent.AsSpan(0, TransparentCount).Sort(FarthestFirst);

    /// <summary>
    /// How many see-through items from <paramref name="start"/> on, in drawing order, share its
    /// look (mesh, base map, colours, lighting, sides): drawn one after another in one instanced
    /// call, they blend exactly as drawn one by one.
    /// </summary>
    public int TransparentRun(int start)
    {
        if ((uint)start >= (uint)TransparentCount) return 0;
        ref readonly var first = ref _transparent[start];
        int end = start + 1;
        while (end < TransparentCount && SameLook(first, _transparent[end])) end++;
        return end - start;
    }

    private static bool SameLook(in TransparentItem a, in TransparentItem b)
        => ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Texture, b.Texture) && a.Color == b.Color
            && a.Emission == b.Emission && a.Unlit == b.Unlit && a.DoubleSided == b.DoubleSided;

    internal void AddShadow(in ShadowDisc s)
    {
        if (ShadowCount == _shadows.Length) Array.Resize(ref _shadows, ShadowCount * 2);
        _shadows[ShadowCount++] = s;
    }
}
