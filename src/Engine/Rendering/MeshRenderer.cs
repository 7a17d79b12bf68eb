using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform. A
/// composed model is several renderers on child objects. Disable the component (or the object)
/// to hide it. Registers with the render world while active and enabled.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;
    private int _boundsVersion = -1;
    private Mesh? _boundsMesh;
    private Vector3 _worldMin, _worldMax;

    internal int WorldIndex = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers. Assigning it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set { SetMaterial(value, false); }
    }

    /// <summary>
    /// This renderer's own material: on first access a copy of the shared one is made (so changing
    /// it touches no other renderer); later accesses return the same copy. Assigning sets the
    /// renderer's own material directly.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                SetMaterial(_material is null ? new Material("Material (Instance)") : new Material(_material) { Name = _material.Name + " (Instance)" }, true);
            }
            return _material!;
        }
        set { SetMaterial(value, true); }
    }

    private void SetMaterial(Material? material, bool own)
    {
        if (_ownsMaterial && _material is { } old && --old.OwnerCount == 0) old.Owner = null;
        _material = material;
        _ownsMaterial = own;
        if (own && material is not null && ++material.OwnerCount == 1) material.Owner = this;
    }

    /// <summary>True once this renderer has its own material (see <see cref="Material"/>).</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>Puts a soft dark disc under this renderer on the surface below (sized from its bounds unless <see cref="ShadowRadius"/> is set).</summary>
    public bool CastShadow { get; set; }

    /// <summary>Radius of the blob shadow in world units; 0 takes it from the renderer's footprint.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>Whether blob shadows of other objects may fall on this renderer's top.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Creates an object with a renderer of <paramref name="mesh"/> and <paramref name="material"/> (shared).</summary>
    public static MeshRenderer Create(string name, Mesh mesh, Material? material, Transform? parent = null,
        Vector3? localPosition = null, Vector3? localScale = null, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (localPosition is { } p) go.Transform.LocalPosition = p;
        if (localScale is { } s) go.Transform.LocalScale = s;
        if (localRotation is { } r) go.Transform.LocalRotation = r;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        return mr;
    }

    /// <summary>Creates an object with one of the built-in meshes.</summary>
    public static MeshRenderer Create(string name, PrimitiveType primitive, Material? material, Transform? parent = null,
        Vector3? localPosition = null, Vector3? localScale = null, Quaternion? localRotation = null)
        => Create(name, Mesh.Primitive(primitive), material, parent, localPosition, localScale, localRotation);

    /// <summary>World-space axis-aligned box around the mesh (empty at the object's position without a mesh).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            RefreshBounds();
            return (_worldMin, _worldMax);
        }
    }

    internal void RefreshBounds()
    {
        var t = Transform;
        // The pose stamp, not the version: while a drawn in-between pose shows, the bounds (and
        // the blob shadows cast from them) follow it.
        if (_boundsVersion == t.PoseStamp && ReferenceEquals(_boundsMesh, Mesh) && _boundsVersion != -1) return;
        _boundsVersion = t.PoseStamp;
        _boundsMesh = Mesh;
        var m = t.LocalToWorldMatrix;
        if (Mesh is null)
        {
            _worldMin = _worldMax = m.Translation;
            return;
        }
        // Box of the transformed box: centre moves by the matrix, extents by its absolute values.
        Vector3 c = Vector3.Transform(Mesh.BoundsCenter, m);
        Vector3 e = Mesh.BoundsExtents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        _worldMin = c - ext;
        _worldMax = c + ext;
    }

    protected internal override void OnEnable() => GameObject.Runtime.Render.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Render.Remove(this);
}
