/// <summary>One world axis, for the distance helpers.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A pair of world axes, for the two-axis distance (the third axis is ignored).</summary>
public enum AxisT
{
    XY = 0,
    XZ = 1,
    YZ = 2,
}
