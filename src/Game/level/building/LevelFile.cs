using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.Storage;

/// <summary>
/// One level scene as authored, read from <c>Resources/levels/&lt;index&gt;.json</c>: its platforms in
/// crossing order along +z (origins in world x and z; everything on a platform in coordinates
/// relative to its origin), the opponents, the finish area, the camera, the level's look and its
/// reward figures. <see cref="LevelBuilder"/> turns it into the scene. The reader refuses syntax
/// errors, values of the wrong type and members the classes do not have; <see cref="Validate"/>
/// refuses what the format alone lets through (ranges, a bridge that lands nowhere).
/// </summary>
public sealed class LevelFile
{
    /// <summary>The level scenes of the build, "0" up to this count minus one.</summary>
    public const int LevelCount = 20;

    public const int MaxPlatforms = 8;
    public const int MaxOpponents = 3;
    public const int MaxCarCount = 4;
    public const int MaxBricksPerCar = 40;
    public const int MaxCapacity = 60;
    /// <summary>Walls hang down from their tops and must still reach into the platform when raised this much.</summary>
    public const float MaxRise = 4f;
    public const int MaxCoinValue = 100000;
    public const float MaxStartBricks = 100f;
    public const int MaxMultiplier = 99;

    /// <summary>A bridge's end may reach this far onto the next platform's surface.</summary>
    public const float LandingDepth = 3f;
    /// <summary>Tolerance for a bridge end that stops short of the next platform's near edge.</summary>
    public const float LandingSlack = 0.05f;
    /// <summary>Half the width a bridge takes, and the margin it keeps to a platform's side edges.</summary>
    public const float BridgeHalfWidth = 2.2f;
    /// <summary>Bricks of the grid keep this distance to the edges of their platform.</summary>
    public const float GridMargin = 1f;

    /// <summary>False for the intro level: the first opening shows the intro and creates no car.</summary>
    public bool createOurCar = true;
    /// <summary>Base coin reward; the finish pays the block's number x (CoinValue / 20).</summary>
    public int CoinValue = 200;
    /// <summary>Bricks the player's car carries at the start.</summary>
    public float countBrickOnStart;
    public LevelLook look = new();
    public LevelCamera camera = new();
    public List<LevelPlatform> platforms = new();
    public List<LevelOpponent> opponents = new();
    public LevelFinish finish = new();

    /// <summary>Resource name of level <paramref name="index"/>'s file.</summary>
    public static string ResourceName(int index) => "levels/" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads and checks level <paramref name="index"/>. Throws <see cref="ResourceLoadException"/>
    /// naming the file, the member and the reason when the file is missing or wrong.
    /// </summary>
    public static LevelFile Load(int index, int catalogueSize)
    {
        GameDataFiles.Use();
        string name = ResourceName(index);
        string path = Resources.FullPath(name + ".json");
        var file = Resources.Load<LevelFile>(name)
            ?? throw new ResourceLoadException(path, null, null, "there is no level file for level " + index.ToString(CultureInfo.InvariantCulture));
        file.Validate(path, catalogueSize);
        return file;
    }

    /// <summary>Checks what the format alone cannot; <paramref name="catalogueSize"/> bounds the opponents' car ids.</summary>
    public void Validate(string file, int catalogueSize)
    {
        if (look is null) Fail(file, "$.look", "must be an object");
        if (camera is null) Fail(file, "$.camera", "must be an object");
        if (finish is null) Fail(file, "$.finish", "must be an object");
        if (platforms is null || platforms.Count == 0) Fail(file, "$.platforms", "a level needs at least one platform");
        if (platforms.Count > MaxPlatforms) Fail(file, "$.platforms", $"at most {MaxPlatforms} platforms, has {platforms.Count}");
        if (opponents is null) Fail(file, "$.opponents", "must be a list");
        Range(file, "$.CoinValue", CoinValue, 0, MaxCoinValue);
        Range(file, "$.countBrickOnStart", countBrickOnStart, 0, MaxStartBricks);

        look.Validate(file, "$.look");
        camera.Validate(file, "$.camera");
        finish.Validate(file, "$.finish");

        if (opponents.Count > MaxOpponents) Fail(file, "$.opponents", $"at most {MaxOpponents} opponents (one per other colour), has {opponents.Count}");
        for (int i = 0; i < opponents.Count; i++)
        {
            string at = $"$.opponents[{i}]";
            if (opponents[i] is null) Fail(file, at, "an opponent entry is null");
            if (opponents[i].id < 0 || opponents[i].id >= catalogueSize)
                Fail(file, at + ".id", $"must be a car of the catalogue, 0..{catalogueSize - 1}, is {opponents[i].id}");
        }

        int cars = 1 + opponents.Count;
        for (int k = 0; k < platforms.Count; k++)
        {
            if (platforms[k] is null) Fail(file, $"$.platforms[{k}]", "a platform entry is null");
            platforms[k].Validate(file, $"$.platforms[{k}]", cars);
        }
        for (int k = 0; k + 1 < platforms.Count; k++)
        {
            var from = platforms[k];
            var to = platforms[k + 1];
            if (to.z + to.back <= from.z + from.front)
                Fail(file, $"$.platforms[{k + 1}].z", $"the platforms run along +z: its near edge ({to.z + to.back:0.##}) must lie beyond the far edge of platform {k} ({from.z + from.front:0.##})");
            for (int b = 0; b < from.bridges.Count; b++)
                CheckLanding(file, $"$.platforms[{k}].bridges[{b}]", from, from.bridges[b], to.x + to.left, to.x + to.right, to.z + to.back, $"platform {k + 1}");
        }
        var last = platforms[^1];
        var (finishLeft, finishRight) = finish.SpanX(last.x + last.bridges[0].x);
        float finishNear = last.BridgeEndZ(last.bridges[0]);
        for (int b = 1; b < last.bridges.Count; b++)
            CheckLanding(file, $"$.platforms[{platforms.Count - 1}].bridges[{b}]", last, last.bridges[b], finishLeft, finishRight, finishNear, "the finish area");
    }

    /// <summary>A bridge must end on the surface it leads to: not short of it, not past its landing strip, not beside it.</summary>
    private static void CheckLanding(string file, string at, LevelPlatform from, LevelBridge bridge, float left, float right, float near, string what)
    {
        float endZ = from.BridgeEndZ(bridge);
        float endX = from.x + bridge.x;
        float step = bridge.rise - from.bridges[0].rise;
        if (MathF.Abs(step) > 0.01f)
            Fail(file, at + ".rise", $"the bridge leads nowhere: {what} stands where the platform's first bridge ends, {from.bridges[0].rise} higher, but this one ends {bridge.rise} higher");
        if (endZ < near - LandingSlack)
            Fail(file, at + ".capacity", $"the bridge leads nowhere: it ends at z {endZ:0.##}, short of {what}, which begins at z {near:0.##}");
        if (endZ > near + LandingDepth)
            Fail(file, at + ".capacity", $"the bridge runs {endZ - near:0.##} units into {what} (at most {LandingDepth}): make it shorter or move {what} back");
        if (endX - BridgeHalfWidth < left || endX + BridgeHalfWidth > right)
            Fail(file, at + ".x", $"the bridge leads nowhere: at x {endX:0.##} it passes beside {what}, which spans x {left:0.##}..{right:0.##}");
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    internal static void Fail(string file, string at, string reason) => throw new ResourceLoadException(file, at, null, reason);

    internal static void Range(string file, string at, float value, float min, float max)
    {
        if (!(value >= min && value <= max))
            Fail(file, at, $"must be {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}, is {value.ToString(CultureInfo.InvariantCulture)}");
    }

    internal static Color ParseColor(string file, string at, string? hex)
    {
        if (hex is null) Fail(file, at, "a colour \"#RRGGBB\" is needed");
        try { return Color.FromHex(hex); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or IndexOutOfRangeException)
        {
            throw new ResourceLoadException(file, at, null, $"\"{hex}\" is not a colour \"#RRGGBB\"", e);
        }
    }
}

/// <summary>A platform: origin, surface extent, grid figures, bridges, walls, stones and coins.</summary>
public sealed class LevelPlatform
{
    /// <summary>World x and z of the platform's origin; its height follows from the bridges (the first platform stands at <see cref="y"/>).</summary>
    public float x, z;
    public float y;
    /// <summary>Edges of the surface relative to the origin (left and back negative).</summary>
    public float left = -18f, right = 14f, back = -12f, front = 10f;
    public int carCount = 3;
    public int brickCountPerCar = 10;
    public List<LevelBridge> bridges = new();
    public List<LevelWall> walls = new();
    public List<LevelSpot> stones = new();
    public List<LevelSpot> coins = new();

    /// <summary>World z where a bridge of this platform ends (its entrance at the front edge, then its tiles).</summary>
    public float BridgeEndZ(LevelBridge b) => z + front + LevelGeometry.BridgeRun(b.capacity, b.rise);

    internal void Validate(string file, string at, int cars)
    {
        if (!(left < -1f && right > 1f)) LevelFile.Fail(file, at + ".left", $"the origin, where the player's car starts, must lie inside the surface: left {left} and right {right} must bracket 0 by a unit");
        if (!(back < -1f && front > 1f)) LevelFile.Fail(file, at + ".back", $"the origin, where the player's car starts, must lie inside the surface: back {back} and front {front} must bracket 0 by a unit");
        LevelFile.Range(file, at + ".carCount", carCount, 0, LevelFile.MaxCarCount);
        if (carCount < cars) LevelFile.Fail(file, at + ".carCount", $"the level has {cars} cars and each shows its own bricks here: at least {cars}, is {carCount}");
        LevelFile.Range(file, at + ".brickCountPerCar", brickCountPerCar, 0, LevelFile.MaxBricksPerCar);

        var (min, max) = LevelGeometry.GridBounds(carCount, brickCountPerCar);
        if (min.X - LevelFile.GridMargin < left || max.X + LevelFile.GridMargin > right)
            LevelFile.Fail(file, at + ".left", $"the brick grid spans x {min.X:0.##}..{max.X:0.##}: widen the surface ({left}..{right}) to keep {LevelFile.GridMargin} unit around it");
        if (min.Z - LevelFile.GridMargin < back || max.Z + LevelFile.GridMargin > front)
            LevelFile.Fail(file, at + ".back", $"the brick grid spans z {min.Z:0.##}..{max.Z:0.##}: deepen the surface ({back}..{front}) to keep {LevelFile.GridMargin} unit around it");

        if (bridges is null || bridges.Count == 0) LevelFile.Fail(file, at + ".bridges", "a platform needs at least one bridge (the last one's leads to the finish)");
        for (int b = 0; b < bridges!.Count; b++)
        {
            string bat = $"{at}.bridges[{b}]";
            var br = bridges[b];
            if (br is null) LevelFile.Fail(file, bat, "a bridge entry is null");
            LevelFile.Range(file, bat + ".capacity", br!.capacity, 1, LevelFile.MaxCapacity);
            LevelFile.Range(file, bat + ".rise", br.rise, 0, LevelFile.MaxRise);
            if (br.x - LevelFile.BridgeHalfWidth < left || br.x + LevelFile.BridgeHalfWidth > right)
                LevelFile.Fail(file, bat + ".x", $"the bridge's entrance must lie on the front edge, within x {left + LevelFile.BridgeHalfWidth}..{right - LevelFile.BridgeHalfWidth}, is {br.x}");
            for (int o = 0; o < b; o++)
                if (MathF.Abs(bridges[o].x - br.x) < 2f * LevelFile.BridgeHalfWidth)
                    LevelFile.Fail(file, bat + ".x", $"overlaps bridge {o} (bridges need {2f * LevelFile.BridgeHalfWidth} units between their middles)");
        }
        if (walls is null) LevelFile.Fail(file, at + ".walls", "must be a list");
        for (int w = 0; w < walls!.Count; w++)
        {
            string wat = $"{at}.walls[{w}]";
            var wall = walls[w];
            if (wall is null) LevelFile.Fail(file, wat, "a wall entry is null");
            LevelFile.Range(file, wat + ".length", wall!.length, 0.5f, 60f);
            LevelFile.Range(file, wat + ".x", wall.x, left - 0.01f, right + 0.01f);
            LevelFile.Range(file, wat + ".z", wall.z, back - 0.01f, front + 0.01f);
        }
        CheckSpots(file, at + ".stones", stones);
        CheckSpots(file, at + ".coins", coins);
    }

    private void CheckSpots(string file, string at, List<LevelSpot>? spots)
    {
        if (spots is null) LevelFile.Fail(file, at, "must be a list");
        for (int i = 0; i < spots!.Count; i++)
        {
            if (spots[i] is null) LevelFile.Fail(file, $"{at}[{i}]", "an entry is null");
            LevelFile.Range(file, $"{at}[{i}].x", spots[i].x, left + 0.5f, right - 0.5f);
            LevelFile.Range(file, $"{at}[{i}].z", spots[i].z, back + 0.5f, front - 0.5f);
        }
    }
}

/// <summary>A bridge leaving a platform's front edge at <see cref="x"/> (relative to the platform's origin).</summary>
public sealed class LevelBridge
{
    public float x;
    /// <summary>Tile positions; the bridge is as long as its tiles.</summary>
    public int capacity = 20;
    /// <summary>How much higher the next platform stands.</summary>
    public float rise = 2f;
}

/// <summary>
/// A wall segment on a platform, centred at (x, z) relative to the origin, <see cref="length"/> long
/// along z (or along x when <see cref="acrossX"/>). Walls start low; the level start raises some.
/// </summary>
public sealed class LevelWall
{
    public float x, z;
    public float length = 4f;
    public bool acrossX;
}

/// <summary>A point on a platform, relative to its origin (a stone, a coin).</summary>
public sealed class LevelSpot
{
    public float x, z;
}

/// <summary>An opponent: its catalogue car and whether it may win the race.</summary>
public sealed class LevelOpponent
{
    public int id;
    public bool noWinCar;
}

/// <summary>
/// The finish area behind the last platform: a ramp with <see cref="steps"/> step triggers rising
/// to the finish platform, then the multiplier blocks in a row, nearest first.
/// </summary>
public sealed class LevelFinish
{
    public int steps = 12;
    public List<int> multipliers = new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
    /// <summary>Width of the ramp and the blocks.</summary>
    public float width = 12f;

    /// <summary>World x span of the area around <paramref name="centreX"/>.</summary>
    public (float Left, float Right) SpanX(float centreX) => (centreX - width * 0.5f, centreX + width * 0.5f);

    internal void Validate(string file, string at)
    {
        LevelFile.Range(file, at + ".steps", steps, 1, LevelGeometry.MostSteps);
        LevelFile.Range(file, at + ".width", width, 2f * LevelFile.BridgeHalfWidth + 1f, 40f);
        if (multipliers is null || multipliers.Count == 0) LevelFile.Fail(file, at + ".multipliers", "the finish needs at least one multiplier block");
        if (multipliers!.Count > LevelGeometry.LandingSlots)
            LevelFile.Fail(file, at + ".multipliers", $"at most {LevelGeometry.LandingSlots} blocks (one per throw strength), has {multipliers.Count}");
        for (int i = 0; i < multipliers.Count; i++)
        {
            LevelFile.Range(file, $"{at}.multipliers[{i}]", multipliers[i], 1, LevelFile.MaxMultiplier);
            // A longer throw lands further on: the numbers must not fall along the row.
            if (i > 0 && multipliers[i] < multipliers[i - 1])
                LevelFile.Fail(file, $"{at}.multipliers[{i}]", $"must not be less than the block before it ({multipliers[i - 1]}), is {multipliers[i]}");
        }
    }
}

/// <summary>Where the level camera stands relative to the player's car at the start, and its lens.</summary>
public sealed class LevelCamera
{
    /// <summary>Above the car's start point.</summary>
    public float height = 17f;
    /// <summary>Behind it (towards -z).</summary>
    public float back = 17f;
    /// <summary>How far ahead of the car it looks.</summary>
    public float lookAhead = 6f;
    public float fieldOfView = 55f;

    internal void Validate(string file, string at)
    {
        LevelFile.Range(file, at + ".height", height, 2f, 60f);
        LevelFile.Range(file, at + ".back", back, 2f, 60f);
        LevelFile.Range(file, at + ".lookAhead", lookAhead, 0f, 40f);
        LevelFile.Range(file, at + ".fieldOfView", fieldOfView, 20f, 100f);
    }
}

/// <summary>The level's palette: surfaces, rails, the sea below and the light. Colours are "#RRGGBB".</summary>
public sealed class LevelLook
{
    public string platformTop = "#F2EFE8";
    public string platformRim = "#9AA7BE";
    public string platformSide = "#C8CFDC";
    public string wall = "#FF8A3D";
    public string rail = "#FFFFFF";
    public string sea = "#3FB4E0";
    public string finish = "#FFFFFF";
    /// <summary>Strength of the sun (0.4..1.2).</summary>
    public float sun = 0.85f;
    /// <summary>Compass turn of the sun in degrees, so shading differs between levels.</summary>
    public float sunTurn;

    internal Color PlatformTop, PlatformRim, PlatformSide, Wall, Rail, Sea, Finish;

    internal void Validate(string file, string at)
    {
        PlatformTop = LevelFile.ParseColor(file, at + ".platformTop", platformTop);
        PlatformRim = LevelFile.ParseColor(file, at + ".platformRim", platformRim);
        PlatformSide = LevelFile.ParseColor(file, at + ".platformSide", platformSide);
        Wall = LevelFile.ParseColor(file, at + ".wall", wall);
        Rail = LevelFile.ParseColor(file, at + ".rail", rail);
        Sea = LevelFile.ParseColor(file, at + ".sea", sea);
        Finish = LevelFile.ParseColor(file, at + ".finish", finish);
        LevelFile.Range(file, at + ".sun", sun, 0.4f, 1.2f);
        LevelFile.Range(file, at + ".sunTurn", sunTurn, -90f, 90f);
    }
}
