/*
 * Checks the geometry of the built-in meshes and the validation in the Mesh constructor. The
 * primitives and the small sphere go through CheckShape, which compares bounds and then walks the
 * index list three at a time to test winding and normals. Separate tests pin which way the flat
 * shapes face and which vertex and index data is refused.
 */
using System.Numerics;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderTestSupport;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f, 5f)]
    [InlineData(PrimitiveType.Quad, 0.5f, 0.5f, 0f)]
    [InlineData(PrimitiveType.Disc, 0.5f, 0f, 0.5f)]
    public void PrimitivesHaveTheirSizeAndWindAboutTheirOutwardNormals(PrimitiveType type, float ex, float ey, float ez)
        => CheckShape(Mesh.Primitive(type), type.ToString(), new Vector3(ex, ey, ez),
            closed: type is PrimitiveType.Cube or PrimitiveType.Sphere or PrimitiveType.Cylinder or PrimitiveType.Capsule);

    /// <summary>The small sphere stands in for the sphere on small things: the same size, well under half
    /// the faces, and no face more than 1.5 % of its diameter inside the true surface.</summary>
    [Fact]
    public void TheSmallSphereIsTheSphereWithFewerFaces()
    {
        var mesh = Mesh.SmallSphere;
        CheckShape(mesh, "small sphere", new Vector3(0.5f), closed: true);
        Assert.True(mesh.TriangleCount * 2 < Mesh.Sphere.TriangleCount, $"{mesh.TriangleCount} triangles against {Mesh.Sphere.TriangleCount}");
        var p = mesh.Positions;
        foreach (var v in p) Assert.Equal(0.5f, v.Length(), 4);
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            float r = ((p[idx[i]] + p[idx[i + 1]] + p[idx[i + 2]]) / 3f).Length();
            // The limit is the radius 0.5 less 1.5 % of the diameter 1, which is 0.485.
            Assert.True(r > 0.485f, $"triangle {i / 3}'s centre lies {0.5f - r:0.000} inside the surface");
        }
    }

    /// <summary>
    /// Extents are half sizes measured from the centre. Pass closed as false for a flat shape: its
    /// triangles lie in a plane through the origin, so the outward test would give 0 and fail.
    /// </summary>
    private static void CheckShape(Mesh mesh, string what, Vector3 extents, bool closed)
    {
        Near(extents, mesh.BoundsExtents, 1e-3f);
        Near(Vector3.Zero, mesh.BoundsCenter, 1e-3f);

        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        // Two triangles at least, since an empty index list would pass the loop below without
        // testing anything.
        Assert.True(idx.Length >= 6);
        for (int i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{what} triangle {i / 3} winds against its normals");
            // Outward: from the centre of a closed shape the face points away.
            if (closed) Assert.True(Vector3.Dot(face, (p[a] + p[b] + p[c]) / 3f) > 0f, $"{what} triangle {i / 3} faces inwards");
        }
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
    }

    [Fact]
    public void TheQuadFacesACameraLookingAlongPlusZ()
    {
        // A camera looking along plus Z sees the faces that point back at it, along minus Z.
        foreach (var normal in Mesh.Quad.Normals) Near(-Vector3.UnitZ, normal);
        foreach (var normal in Mesh.Plane.Normals) Near(Vector3.UnitY, normal);
    }

    [Fact]
    public void BadMeshDataIsRefused()
    {
        var pts = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var ns = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var uvs = new Vector2[3];
        // Each call spoils one argument of the valid mesh built last: index 3 where only 0 to 2
        // exist, two normals for three points, then an index list that is not whole triangles.
        Assert.Throws<ArgumentException>(() => new Mesh("x", pts, ns, uvs, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("x", pts, ns[..2], uvs, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh("x", pts, ns, uvs, [0, 1]));
        Assert.Equal(1, new Mesh("ok", pts, ns, uvs, [0, 1, 2]).TriangleCount);
    }
}
