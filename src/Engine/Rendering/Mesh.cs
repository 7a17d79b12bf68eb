using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with normals and texture coordinates, in the engine's axes (+X right, +Y up, +Z
/// forward). Immutable once built; the windowed renderer uploads it on first use. Triangles wind
/// counter-clockwise about their outward normal (right-hand rule on the raw coordinates).
/// Several renderers sharing one mesh and equal materials are drawn in one instanced call.
/// </summary>
public sealed partial class Mesh
{
    private static int _nextId;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly ushort[] _indices;

    /// <summary>Builds a mesh from its arrays (copied). All vertex arrays must have the same length.</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (positions.Length == 0 || positions.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"mesh \"{name}\" needs 1..65536 vertices, has {positions.Length}", nameof(positions));
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"mesh \"{name}\": {positions.Length} positions, {normals.Length} normals, {uvs.Length} uvs");
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"mesh \"{name}\": index count {indices.Length} is not a positive multiple of 3", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"mesh \"{name}\": index {i} past {positions.Length} vertices", nameof(indices));

        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        _positions = (Vector3[])positions.Clone();
        _normals = (Vector3[])normals.Clone();
        _uvs = (Vector2[])uvs.Clone();
        _indices = (ushort[])indices.Clone();

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }
    /// <summary>Unique per mesh in the process; stable ordering key for batches.</summary>
    public int Id { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    public ReadOnlySpan<ushort> Indices => _indices;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Corners of the local axis-aligned box around every vertex.</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Half the size of the bounding box on each axis.</summary>
    public Vector3 BoundsExtents => (BoundsMax - BoundsMin) * 0.5f;

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
