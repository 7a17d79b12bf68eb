/*
 * Checks the distance and vector helpers of DistanceScript against hand-worked numbers. Only the
 * one-axis test needs a host, because it measures between transforms; the others pass plain
 * vectors. Both distance tests also cast an undefined enum value and expect 0 rather than an
 * exception.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.core;

public class DistanceScriptTests
{
    [Theory]
    [InlineData(Axis.X, 3f, -3f)]
    [InlineData(Axis.Y, 7f, 7f)]
    [InlineData(Axis.Z, 1.5f, -1.5f)]
    [InlineData((Axis)7, 0f, 0f)]
    public void Distances_along_one_axis_use_world_positions(Axis axis, float distance, float signed)
    {
        using var host = TestScenes.Empty();
        // The parent's offset separates world from local: read locally, the car's X would be 0 and
        // the X distance 4, not 3.
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(1f, 0f, 0f);
        var car = new GameObject("Car").Transform;
        car.SetParent(parent, false);
        car.LocalPosition = new Vector3(0f, 9f, 2f); // world (1, 9, 2)
        var other = new GameObject("Other").Transform;
        other.Position = new Vector3(4f, 2f, 3.5f);

        Assert.Equal(distance, DistanceScript.DistanceAnAxis(car, other, axis), 4);
        Assert.Equal(distance, DistanceScript.DistanceAnAxis(car, other.Position, axis), 4);
        // The sign is first minus second: on X, 1 - 4 = -3; on Y, 9 - 2 = 7.
        Assert.Equal(signed, DistanceScript.DistanceAnAxisNoAbs(car, other.Position, axis), 4);
    }

    [Theory]
    [InlineData(AxisT.XZ, 5f)]                  // heights ignored
    [InlineData(AxisT.XY, 5f)]                  // (3, 4) in the XY plane
    [InlineData(AxisT.YZ, 5.6568542f)]          // (4, 4)
    [InlineData((AxisT)9, 0f)]
    public void The_two_axis_distance_ignores_the_third_axis(AxisT plane, float expected)
    {
        var a = new Vector3(0f, 5f, 0f);
        // Z is 40 for XY so that a leak of the third axis would show.
        var b = plane == AxisT.XY ? new Vector3(3f, 9f, 40f) : new Vector3(3f, 9f, 4f);
        Assert.Equal(expected, DistanceScript.DistanceTwoAxis(a, b, plane), 4);
    }

    [Fact]
    public void Vectors_with_one_component_replaced()
    {
        var v = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 0f, 3f), DistanceScript.VectorXZ(v));
        Assert.Equal(new Vector3(1f, 2f, 0f), DistanceScript.VectorXY(v));
        // VectorYZ keeps Y and Z and takes the new X as its argument.
        Assert.Equal(new Vector3(-4f, 2f, 3f), DistanceScript.VectorYZ(v, -4f));
        Assert.Equal(new Vector3(1f, 2f, 8f), DistanceScript.SetZ(v, 8f));
    }
}
