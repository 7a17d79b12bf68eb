using System.Numerics;
using Engine.Rendering;

namespace Game.Tests.Cars;

/// <summary>
/// A rounded box draws only the outside eighth of each corner ball and quarter of each edge rod;
/// the rest lies inside its other pieces. From every side a ray meets the same surface as it
/// would on the box drawn with whole balls and rods.
/// </summary>
public class RoundedBoxTests
{
    [Theory]
    [InlineData(1.2f, 0.5f, 2.4f, 0.12f)]
    [InlineData(0.26f, 0.12f, 0.7f, 0.05f)]  // a fender: the radius near half its height
    [InlineData(0.4f, 0.4f, 0.4f, 0.3f)]     // a radius past half the side, cut back to 0.49 of it
    public void DrawingOnlyTheOutsideOfTheRodsAndBallsLeavesTheSurfaceUnchanged(float x, float y, float z, float r)
    {
        var size = new Vector3(x, y, z);
        var centre = new Vector3(0.1f, 0.6f, -0.3f);
        var sketch = new CarSketch(CarDesigns.All[0]);
        sketch.RoundedBox(centre, size, r);
        var drawn = Triangles(sketch.Paint, whole: false);
        var whole = Triangles(sketch.Paint, whole: true);
        Assert.True(drawn.Count * 3 < whole.Count, $"{drawn.Count} triangles drawn of {whole.Count}");

        float reach = 4f * size.Length();
        int hits = 0;
        const int directions = 300;
        for (int i = 0; i < directions; i++)
        {
            // Directions spread evenly over the sphere, each aimed at a few points of the box.
            float k = (i + 0.5f) / directions;
            float phi = MathF.Acos(1f - 2f * k), theta = MathF.PI * (1f + MathF.Sqrt(5f)) * i;
            var dir = new Vector3(MathF.Cos(theta) * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi));
            for (int j = 0; j < 5; j++)
            {
                var aim = centre + size * 0.5f * new Vector3(MathF.Sin(i * 1.7f + j), MathF.Cos(i * 2.3f + j * 1.3f), MathF.Sin(i * 0.7f + j * 2.1f));
                var from = aim + dir * reach;
                float a = FirstHit(whole, from, -dir), b = FirstHit(drawn, from, -dir);
                if (float.IsFinite(a)) hits++;
                Assert.True(a == b || MathF.Abs(a - b) < 1e-4f, $"a ray from {from} meets the whole box at {a} but the drawn one at {b}");
            }
        }
        Assert.True(hits > directions, "most rays should meet the box");
    }

    /// <summary>The triangles of the paint list in the sketch's space; with <paramref name="whole"/>, each part as the whole mesh it was cut from.</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(List<(Mesh Mesh, Matrix4x4 Transform)> paint, bool whole)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var (part, m) in paint)
        {
            var mesh = !whole ? part : part.Name == CarKit.Ball.Name + " Part" ? CarKit.Ball : part.Name == CarKit.Rod.Name + " Part" ? CarKit.Rod : part;
            var p = mesh.Positions;
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
                list.Add((Vector3.Transform(p[idx[t]], m), Vector3.Transform(p[idx[t + 1]], m), Vector3.Transform(p[idx[t + 2]], m)));
        }
        return list;
    }

    /// <summary>How far along the ray the nearest triangle is (either face), or infinity.</summary>
    private static float FirstHit(List<(Vector3 A, Vector3 B, Vector3 C)> tris, Vector3 from, Vector3 dir)
    {
        float best = float.PositiveInfinity;
        foreach (var (a, b, c) in tris)
        {
            Vector3 e1 = b - a, e2 = c - a, pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var tv = from - a;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(dir, qv) * inv;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, qv) * inv;
            if (t > 0f && t < best) best = t;
        }
        return best;
    }
}
