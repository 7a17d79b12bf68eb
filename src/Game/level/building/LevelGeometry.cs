using System.Numerics;

/// <summary>
/// The measures the level files and the builder share, so a file is checked against the same
/// geometry the builder lays out. Heights are relative to a platform's origin, which sits
/// <see cref="Platform.SurfaceHeight"/> below its surface.
/// </summary>
public static class LevelGeometry
{
    /// <summary>Extent factors of a platform's grid (the platform's own default).</summary>
    public static readonly Vector2 GridSize = new(35f, 24f);

    /// <summary>Depth of a bridge's entrance trigger along z.</summary>
    public const float EntranceDepth = 1.5f;
    /// <summary>From the entrance to the middle of the first tile.</summary>
    public const float FirstTileOffset = EntranceDepth + 0.5f;
    /// <summary>Tiles lie this far apart (a tile is 1 deep, plus the gap the bridge keeps).</summary>
    public const float TilePitch = 1.1f;
    /// <summary>Width of the lane between a bridge's rails.</summary>
    public const float LaneWidth = 3.6f;

    /// <summary>The player's car is placed this far above its platform's origin.</summary>
    public const float CarDropHeight = 5f;
    /// <summary>The finish platform stands this much above the last exit height.</summary>
    public const float FinishLift = 8f;
    /// <summary>Horizontal length of the finish ramp, which climbs <see cref="FinishLift"/>.</summary>
    public const float RampRun = 22f;
    public const float FinishPadDepth = 3f;
    public const float BlockDepth = 5f;

    /// <summary>Length of a bridge along its slope: entrance, its tiles, and the last tile's far half.</summary>
    public static float BridgeLength(int capacity) => FirstTileOffset + TilePitch * (capacity - 1) + 0.5f;

    /// <summary>How far a bridge reaches along z when it climbs <paramref name="rise"/> over its length.</summary>
    public static float BridgeRun(int capacity, float rise)
    {
        float l = BridgeLength(capacity);
        return MathF.Sqrt(MathF.Max(l * l - rise * rise, 0.01f));
    }

    /// <summary>The slope of a bridge, in degrees (nose up).</summary>
    public static float BridgePitch(int capacity, float rise) => MathF.Asin(Math.Clamp(rise / BridgeLength(capacity), 0f, 1f)) * (180f / MathF.PI);

    /// <summary>
    /// Where a platform's grid puts its slots, relative to its origin (x and z; the slots stand at the
    /// surface): the same factor pair and spacing the platform uses. Empty (zero) for fewer than two slots.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) GridBounds(int carCount, int brickCountPerCar)
    {
        var (rows, columns) = GridShape(carCount * brickCountPerCar);
        if (rows == 0) return (Vector3.Zero, Vector3.Zero);
        float r = rows, c = columns, sx = GridSize.X, sy = GridSize.Y;
        float x0 = -sx * (r * 0.5f) / (r + 2f);
        float z0 = -(c * 0.5f + sy / c);
        float x1 = x0 + sx * (r - 1f) / (r + 2f);
        float z1 = z0 + sy * (c - 1f) / (c + 3f);
        return (new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1));
    }

    /// <summary>The factor pair of <paramref name="n"/> closest to a square, the larger factor first (0 x 0 below 2).</summary>
    public static (int Rows, int Columns) GridShape(int n)
    {
        int row = 0, column = 0;
        if (n < 2) return (0, 0);
        for (int i = 1; i < n; i++)
        {
            if (n % i != 0) continue;
            int q = n / i;
            if (row == 0) { row = i; column = q; }
            else if (Math.Abs(i - q) < Math.Abs(row - column)) { row = q; column = i; }
            else break;
        }
        return (row, column);
    }
}
