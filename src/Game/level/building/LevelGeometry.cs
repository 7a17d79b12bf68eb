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
    public const float FinishPadDepth = 3f;
    /// <summary>The finish pad's collider lies this far under its face (see the builder).</summary>
    public const float PadClearance = 0.3f;
    /// <summary>
    /// The finish run's steps are a deck level with the last bridge's end: the car runs over it
    /// nose lifting, and a climb would launch every throw into a long high arc. Its "Finish"
    /// triggers stand this far apart from <see cref="FirstStepAt"/> on, the same on every level, so
    /// a throw from a given step always lands in the same place.
    /// </summary>
    public const float StepPitch = 1.6f, FirstStepAt = 2f;
    /// <summary>
    /// Most steps a finish may list. With one trigger more, a throw has speed index 12 at most, or
    /// 13 after the jump from ten steps: only a stack of 28 to 30 bricks wins the gift car; a
    /// twelfth step would hand it to every stack of 34 or more.
    /// </summary>
    public const int MostSteps = 11;
    /// <summary>
    /// The row of steps may move this far back (over the pad) and forward from its place to wait
    /// a fixed run-up ahead of the stopped car (<see cref="FinishRunUp"/>).
    /// </summary>
    public const float RowMostBack = 3f, RowMostForward = 4f;
    /// <summary>The run-way ends this far past the last trigger of the longest finish moved furthest forward; the block field begins there.</summary>
    public const float RunwayLength = FirstStepAt + StepPitch * MostSteps + RowMostForward + 1f;
    /// <summary>Triggers reach this high above the deck: the car's nose lifts it off as it runs.</summary>
    public const float StepTriggerHeight = 4f;
    /// <summary>The run-way's slab lies this far under the deck of steps, clear of every thrown car's fall until the field.</summary>
    public const float RunwayDrop = 1.5f;
    /// <summary>The block field lies this far below the deck.</summary>
    public const float FieldDrop = 2f;
    /// <summary>The gift car's podium at the end of the field stands this high above the blocks.</summary>
    public const float PodiumHeight = 6f;

    /// <summary>
    /// Where the thrown car comes to rest (after its landing drift), measured from the start of
    /// the block field: landing slot i (0-based) holds the throws of speed index i + 1 and runs
    /// from the end of slot i-1 to <see cref="LandingSlotEnds"/>[i]; the last slot holds speed
    /// index 12 (eleven steps) and 13 (the gift car after the jump from ten steps, thrown from the
    /// tenth step's trigger, so it lands among the eleven-step throws). The ends lie midway
    /// between the rests of neighbouring indices, taken from the throws themselves: every level
    /// with the first car, every car of the catalogue on the second level, and the fastest and
    /// slowest cars on every level (the finish tests throw every index on every level and check
    /// that it rests inside its slot).
    /// </summary>
    public static readonly float[] LandingSlotEnds = [14f, 23.5f, 32f, 41.5f, 54f, 66f, 80f, 95.5f, 115.5f, 135f, 154f, 195f];

    /// <summary>Throw strengths a finish tells apart: speed index 1 (no bricks) to 12, and 13 with 12.</summary>
    public static int LandingSlots => LandingSlotEnds.Length;

    /// <summary>The landing slot of a throw with speed index <paramref name="speedIndex"/>.</summary>
    public static int SlotOf(int speedIndex) => Math.Clamp(speedIndex, 1, LandingSlots) - 1;

    /// <summary>Start of landing slot <paramref name="slot"/> (0-based) from the start of the field.</summary>
    public static float SlotStart(int slot) => slot <= 0 ? 0f : LandingSlotEnds[slot - 1];

    /// <summary>
    /// The landing slots block <paramref name="block"/> of <paramref name="blocks"/> covers: the
    /// slots are shared out in order, so a longer throw never lands on an earlier block.
    /// </summary>
    public static (int First, int End) BlockSlots(int block, int blocks)
        => (block * LandingSlots / blocks, (block + 1) * LandingSlots / blocks);

    /// <summary>Where block <paramref name="block"/> of <paramref name="blocks"/> starts and ends along the field.</summary>
    public static (float Near, float Far) BlockSpan(int block, int blocks)
    {
        var (first, end) = BlockSlots(block, blocks);
        return (SlotStart(first), LandingSlotEnds[end - 1]);
    }

    /// <summary>Depth of the whole block field.</summary>
    public static float FieldDepth => LandingSlotEnds[^1];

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
