using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// One mesh made of several meshes, each placed by its own matrix (scale, rotation,
    /// translation), so a composed model can be drawn, painted and swapped as a single renderer.
    /// Normals follow the inverse transpose of each matrix; a mirroring matrix keeps its triangles
    /// facing outwards. Texture coordinates are kept as each part had them.
    /// </summary>
    public static Mesh Combine(string name, ReadOnlySpan<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        int vertices = 0, indices = 0;
        foreach (var (m, _) in parts)
        {
            vertices += m.VertexCount;
            indices += m._indices.Length;
        }
        if (vertices == 0) throw new ArgumentException($"mesh \"{name}\" has no parts to combine", nameof(parts));
        if (vertices > ushort.MaxValue + 1)
            throw new ArgumentException($"mesh \"{name}\": its parts have {vertices} vertices, more than 65536", nameof(parts));

        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var idx = new ushort[indices];
        int v0 = 0, i0 = 0;
        foreach (var (m, t) in parts)
        {
            if (!Matrix4x4.Invert(t, out var inv))
                throw new ArgumentException($"mesh \"{name}\": a part's matrix is singular (a zero scale?)", nameof(parts));
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int k = 0; k < m.VertexCount; k++)
            {
                pos[v0 + k] = Vector3.Transform(m._positions[k], t);
                var n = Vector3.TransformNormal(m._normals[k], normalMatrix);
                nrm[v0 + k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : m._normals[k];
                uv[v0 + k] = m._uvs[k];
            }
            bool mirrored = t.GetDeterminant() < 0f;
            for (int k = 0; k < m._indices.Length; k += 3)
            {
                idx[i0 + k] = (ushort)(m._indices[k] + v0);
                idx[i0 + k + 1] = (ushort)(m._indices[mirrored ? k + 2 : k + 1] + v0);
                idx[i0 + k + 2] = (ushort)(m._indices[mirrored ? k + 1 : k + 2] + v0);
            }
            v0 += m.VertexCount;
            i0 += m._indices.Length;
        }
        return new Mesh(name, pos, nrm, uv, idx);
    }
}
