/*
 * Checks that Mesh.Combine bakes several meshes, each with its own matrix, into one valid mesh.
 * The first test compares counts, bounds, texture coordinates and index offsets for two parts. The
 * second runs single parts through squashing and mirroring scales and tests every triangle's
 * winding, and the last covers refused input.
 */
using System.Numerics;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderTestSupport;

namespace Engine.Tests.Rendering;

public class MeshCombineTests
{
    [Fact]
    public void PartsArePlacedByTheirMatricesAndKeepTheirTextureCoordinates()
    {
        var a = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(0, 0, 3);
        var b = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0, 0) * Matrix4x4.CreateTranslation(-4, 1, 0);
        var m = Mesh.Combine("Two", [(Mesh.Cube, a), (Mesh.Sphere, b)]);

        Assert.Equal(Mesh.Cube.VertexCount + Mesh.Sphere.VertexCount, m.VertexCount);
        Assert.Equal(Mesh.Cube.TriangleCount + Mesh.Sphere.TriangleCount, m.TriangleCount);
        // The unit cube, doubled in x and moved 3 in z, spans x -1 to 1 and z 2.5 to 3.5. The
        // sphere of radius 0.5 about (-4, 1, 0) spans x -4.5 to -3.5 and y 0.5 to 1.5. These
        // corners are the union of both boxes.
        Near(new Vector3(-4.5f, -0.5f, -0.5f), m.BoundsMin, 0.01f);
        Near(new Vector3(1f, 1.5f, 3.5f), m.BoundsMax, 0.01f);
        Assert.Equal(Mesh.Cube.Uvs.ToArray(), m.Uvs[..Mesh.Cube.VertexCount].ToArray());
        // The second part's indices point at its own vertices.
        Assert.True(m.Indices[Mesh.Cube.Indices.Length] >= Mesh.Cube.VertexCount);
    }

    [Theory]
    [InlineData(3f, 0.2f, 1f, false)]   // squashed: normals must follow the inverse transpose
    [InlineData(-1f, 1f, 1f, true)]     // mirrored: triangles must be turned to keep facing out
    [InlineData(1f, 1f, -2f, true)]
    public void TrianglesStillFaceOutwardsWithUnitNormals(float sx, float sy, float sz, bool mirrored)
    {
        var t = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(1, 2, 3);
        // The determinant's sign is that of the three scales multiplied, so one negative factor
        // mirrors the part and a translation changes nothing.
        Assert.Equal(mirrored, t.GetDeterminant() < 0);
        var centre = new Vector3(1, 2, 3);
        foreach (var source in new[] { Mesh.Cube, Mesh.Sphere, Mesh.Cylinder })
        {
            var m = Mesh.Combine("Part", [(source, t)]);
            var p = m.Positions; var n = m.Normals; var idx = m.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
                // A sliver has no dependable facing. The cross product is twice the area, so this
                // skips triangles below about 5e-7.
                if (face.LengthSquared() < 1e-12f) continue;
                var mid = (p[idx[i]] + p[idx[i + 1]] + p[idx[i + 2]]) / 3f - centre;
                Assert.True(Vector3.Dot(face, mid) > 0f, $"{source.Name} triangle {i / 3} faces inwards");
                Assert.True(Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) > 0f, $"{source.Name} triangle {i / 3} winds against its normals");
            }
            foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
        }
    }

    [Fact]
    public void NothingToCombineOrASingularMatrixIsRefused()
    {
        Assert.Throws<ArgumentException>(() => Mesh.Combine("None", []));
        // A zero scale in y leaves the matrix without an inverse, which the normals need. The
        // message must name the mesh being combined.
        var e = Assert.Throws<ArgumentException>(() => Mesh.Combine("Flat", [(Mesh.Cube, Matrix4x4.CreateScale(1, 0, 1))]));
        Assert.Contains("Flat", e.Message);
    }
}
