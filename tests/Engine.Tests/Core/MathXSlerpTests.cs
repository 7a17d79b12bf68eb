/*
 * Checks MathX.Slerp as a blend that turns a vector by angle while its length moves linearly,
 * rather than cutting straight across. The tests go from exact points on a simple quarter turn, to
 * general properties on an arbitrary pair, to the pairs where no turning plane exists. Exact
 * results go through Near; the property tests compare angles, lengths and dot products.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class MathXSlerpTests
{
    /// <summary>
    /// Compares by the distance between the points, so the tolerance covers all three axes
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 10f, 0f, 0f)]          // the start
    [InlineData(1f, 0f, 0f, 20f)]          // the end
    [InlineData(-0.5f, 10f, 0f, 0f)]       // clamped below
    [InlineData(3f, 0f, 0f, 20f)]          // clamped above
    [InlineData(0.5f, 10.6066017f, 0f, 10.6066017f)] // half the angle (45 degrees), half-way length 15
    public void Turns_by_angle_and_blends_the_length(float t, float x, float y, float z)
        => Near(new Vector3(x, y, z), MathX.Slerp(new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 20f), t));

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(0.95f)]
    public void Angle_and_length_move_in_proportion_and_stay_in_the_plane(float t)
    {
        // The dot product of this pair is -25, so the angle is obtuse and no axis lines up with
        // the plane.
        var from = new Vector3(3f, 4f, -2f);
        var to = new Vector3(-5f, 1f, 7f);
        var r = MathX.Slerp(from, to, t);

        Assert.Equal(MathX.Angle(from, to) * t, MathX.Angle(from, r), 2);
        Assert.Equal(from.Length() + (to.Length() - from.Length()) * t, r.Length(), 3);
        // The normalised cross product is the plane's normal; a zero dot product with it means r
        // has not left the plane.
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(Vector3.Cross(from, to)), r), 3);
    }

    [Fact]
    public void The_path_bows_out_round_the_origin_instead_of_cutting_across()
    {
        var mid = MathX.Slerp(Vector3.UnitX, Vector3.UnitY, 0.5f);
        Near(new Vector3(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0f), mid);
        // The straight midpoint (0.5, 0.5, 0) has length 0.707 and the arc's has length 1, so they
        // lie about 0.293 apart.
        Assert.True(Vector3.Distance(mid, Vector3.Lerp(Vector3.UnitX, Vector3.UnitY, 0.5f)) > 0.2f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 4f, 2f, -6f, 0.25f, 1f, 0.5f, -1.5f)]   // from the origin: no direction, straight blend
    [InlineData(4f, 2f, -6f, 0f, 0f, 0f, 0.5f, 2f, 1f, -3f)]        // to the origin
    [InlineData(1f, 0f, 0f, 3f, 0f, 0f, 0.5f, 2f, 0f, 0f)]          // same direction: only the length changes
    public void Degenerate_pairs_blend_in_a_straight_line(float ax, float ay, float az, float bx, float by, float bz,
        float t, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), MathX.Slerp(new Vector3(ax, ay, az), new Vector3(bx, by, bz), t));

    [Fact]
    public void Opposite_vectors_swing_round_instead_of_through_the_origin()
    {
        // The cross product of opposite vectors is zero and gives no turning axis, so normalising
        // it would yield NaN. Lengths 2 and 6 must still blend to 4 at the middle, with Z at 0: a
        // quarter turn, in whichever perpendicular direction.
        var from = new Vector3(0f, 0f, 2f);
        var to = new Vector3(0f, 0f, -6f);

        var half = MathX.Slerp(from, to, 0.5f);
        Assert.Equal(4f, half.Length(), 4);
        Assert.Equal(0f, half.Z, 4);
        Near(to, MathX.Slerp(from, to, 1f));
        Assert.All(new[] { 0.1f, 0.3f, 0.7f, 0.9f }, t => Assert.False(float.IsNaN(MathX.Slerp(from, to, t).X)));
    }
}
