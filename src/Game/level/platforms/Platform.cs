using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A platform of the level: a grid of brick slots, built hidden when the level loads, in which
/// bricks of the colours of the cars standing on it appear at random free slots (never more than
/// <see cref="brickCountPerCar"/> of one colour at a time), now and then replaced by a power
/// object. It also answers the cars' questions about its bricks and bridges.
/// </summary>
public class Platform : Component
{
    /// <summary>Height of the platform's surface above its origin: grid bricks stand there.</summary>
    public const float SurfaceHeight = 4.5f;

    /// <summary>The first level (by scene name) in which a freeze power may appear.</summary>
    public const int FirstFreezeLevel = 6;

    // One chance in six for each of the two car powers, one in nineteen for the freeze power:
    // a draw of an integer from 1 to N hits when it comes out as this number.
    private const int PowerHit = 2;
    private const int CarPowerSides = 6;
    private const int FreezePowerSides = 19;

    /// <summary>Kept with the authored content; the game never reads it.</summary>
    public int brickCount = 10;
    private int carCount = 3;
    /// <summary>One grid slot: carries <see cref="Brick"/>, a box collider and a mesh renderer.</summary>
    public Template? brickObject;
    /// <summary>Grid brick material per colour, indexed by the colour's value.</summary>
    public Material[] brickMaterials = [];
    /// <summary>The platform's bridges in authored order; each one's <see cref="Bridge"/> sits on its first child's first child.</summary>
    public List<GameObject> bridges = new();
    private readonly List<Brick> bricks = new();
    private int row;
    private int coloumn;
    private Vector3 startPos;
    /// <summary>Extent factors of the grid: x along world x, y along world z.</summary>
    public Vector2 size = new(35f, 24f);
    /// <summary>Bricks each car asks for on this platform; also the cap of present bricks per colour.</summary>
    public int brickCountPerCar;

    public static bool hasDestroyPower;
    public static bool hasNoDestroyPower;
    public static bool hasFreezePower;
    private Vector3 destroyPos;
    private static Platform? destroy;
    private bool firstTry;

    // Reused by the queries, so asking costs no allocation while a level runs. Two lists, because
    // the target search reveals a brick (which collects its own candidates) in the middle of its work.
    private readonly List<Brick> _revealCandidates = new();
    private readonly List<Brick> _targetCandidates = new();
    // The opponents leaving a platform: a level has a few of them.
    private readonly List<int> _seenBridges = new(8);

    /// <summary>Cars the grid is sized for.</summary>
    public int CarCount
    {
        get => carCount;
        set => carCount = value;
    }

    public int BrickCountPercar
    {
        get => brickCountPerCar;
        set => brickCountPerCar = value;
    }

    internal int Rows => row;
    internal int Coloumns => coloumn;
    internal Vector3 StartPos => startPos;
    /// <summary>The grid's bricks, one per slot, for reading only (a list, not an interface: the autopilot walks it every frame).</summary>
    internal List<Brick> Slots => bricks;
    internal static Platform? DestroyPlatform => destroy;

    protected override void Awake()
    {
        // A new level starts with no power object out.
        hasDestroyPower = false;
        hasNoDestroyPower = false;
        hasFreezePower = false;
        SetRowColoumns();
        CreateBricks();
    }

    /// <summary>Sizes the grid to exactly carCount x brickCountPerCar slots, as the factor pair closest to a square (the larger factor in rows).</summary>
    public void SetRowColoumns()
    {
        row = 0;
        coloumn = 0;
        int n = carCount * brickCountPerCar;
        if (n < 2) return;
        for (int i = 1; i < n; i++)
        {
            if (n % i != 0) continue;
            int q = n / i;
            if (row == 0)
            {
                row = i;
                coloumn = q;
            }
            else if (Math.Abs(i - q) < Math.Abs(row - coloumn))
            {
                row = q;
                coloumn = i;
            }
            else
            {
                break;
            }
        }
    }

    /// <summary>Builds the grid's slots, hidden and colourless, row by row.</summary>
    public void CreateBricks()
    {
        if (row <= 0 || coloumn <= 0 || brickObject is null) return;
        Vector3 p = Transform.Position;
        float r = row, c = coloumn, sx = size.X, sy = size.Y;
        startPos = new Vector3(p.X - sx * (r * 0.5f) / (r + 2f), p.Y, p.Z - (c * 0.5f + sy / c));
        for (int i = 0; i < row; i++)
        {
            for (int j = 0; j < coloumn; j++)
            {
                var at = new Vector3(startPos.X + sx * i / (r + 2f), startPos.Y + SurfaceHeight, startPos.Z + sy * j / (c + 3f));
                var go = Instantiate(brickObject, at, Quaternion.Identity, Transform);
                // Placed by its offset from the platform: making the first slot can run the level's own
                // creation step, which lifts the platforms, so the position read above may be old by now.
                go.Transform.LocalPosition = at - p;
                var brick = go.GetComponent<Brick>() ?? go.AddComponent<Brick>();
                brick.myColor = GameColors.None;
                brick.visibilty = false;
                if (brick._BoxCollider is { } col) col.Enabled = false;
                if (brick._MeshRenderer is { } mr) mr.Enabled = false;
                bricks.Add(brick);
            }
        }
        // Every slot may be a candidate at once: the draws all race long then never grow a list.
        _revealCandidates.EnsureCapacity(bricks.Count);
        _targetCandidates.EnsureCapacity(bricks.Count);
    }

    /// <summary>Asks for <paramref name="brickCount"/> bricks of a colour (a car arriving on the platform).</summary>
    public void GetBrickPos(GameColors col, int brickCount)
    {
        for (int i = 0; i < brickCount; i++) GetBrickPos(col);
    }

    /// <summary>
    /// Reveals one brick of <paramref name="col"/> at a random free slot, unless the colour already
    /// has its cap of present bricks; now and then a power object takes the slot instead. A slot is
    /// drawn even when nothing is revealed, so the sequence of draws does not depend on the cap.
    /// Nobody owns colour <see cref="GameColors.None"/>, so a reveal of it shows nothing.
    /// </summary>
    public void GetBrickPos(GameColors col)
    {
        var candidates = _revealCandidates;
        candidates.Clear();
        for (int i = 0; i < bricks.Count; i++)
            if (!bricks[i].visibilty) candidates.Add(bricks[i]);
        if (candidates.Count == 0)
        {
            // Every slot is taken: a slot a power object took (hidden) may be given a brick again.
            for (int i = 0; i < bricks.Count; i++)
                if (bricks[i]._MeshRenderer is { Enabled: false }) candidates.Add(bricks[i]);
        }
        if (candidates.Count == 0) return;

        var slot = candidates[Rng.Range(0, candidates.Count)];
        candidates.Clear();
        if (col == GameColors.None) return;
        if (PresentCount(col) >= brickCountPerCar) return;

        slot.hasDestroyingEffect = false;
        // The creator of a level that has been left is not this level's: its power objects are not for here.
        var creator = Alive(BrickCreator.ins) ? BrickCreator.ins : null;
        Brick shown;
        if (!hasDestroyPower && creator?.brickDestroyPower is { } destroyTemplate && Draw(CarPowerSides))
        {
            hasDestroyPower = true;
            shown = PlacePower(slot, destroyTemplate, col);
            shown.hasDestroyingEffect = true;
            destroyPos = shown.Transform.Position;
            destroy = this;
        }
        else if (!hasNoDestroyPower && creator?.brickNonDestroyPower is { } nonDestroyTemplate && Draw(CarPowerSides))
        {
            hasNoDestroyPower = true;
            shown = PlacePower(slot, nonDestroyTemplate, col);
        }
        else if (!hasFreezePower && creator?.FreezePower is { } freezeTemplate && LevelAllowsFreeze() && Draw(FreezePowerSides))
        {
            hasFreezePower = true;
            shown = PlacePower(slot, freezeTemplate, col);
        }
        else
        {
            slot.myColor = col;
            int index = (int)col;
            if (slot._MeshRenderer is { } mr && index < brickMaterials.Length) mr.SharedMaterial = brickMaterials[index];
            slot.oldColor = GameColors.None;
            slot.effected = false;
            shown = slot;
        }

        if (shown._BoxCollider is { } c) c.Enabled = true;
        if (shown._MeshRenderer is { } r) r.Enabled = true;
        shown.visibilty = true;
    }

    /// <summary>Moves a random free slot to <paramref name="pos"/> and returns where it was (<paramref name="pos"/> itself when no slot is free).</summary>
    public Vector3 GetBrickPos(Vector3 pos)
    {
        var candidates = _revealCandidates;
        candidates.Clear();
        for (int i = 0; i < bricks.Count; i++)
            if (!bricks[i].visibilty) candidates.Add(bricks[i]);
        if (candidates.Count == 0) return pos;
        var slot = candidates[Rng.Range(0, candidates.Count)];
        candidates.Clear();
        Vector3 was = slot.Transform.Position;
        slot.Transform.Position = pos;
        return was;
    }

    /// <summary>
    /// Where an opponent of colour <paramref name="col"/> should drive: one of its present bricks;
    /// else a slot a power object took; else a brick revealed for it (asked once, guarded by
    /// firstTry); else any slot. A platform without slots answers with its own position.
    /// </summary>
    public Vector3 GetOnlyTargetBrick(GameColors col)
    {
        var candidates = _targetCandidates;
        candidates.Clear();
        for (int i = 0; i < bricks.Count; i++)
            if (bricks[i].visibilty && bricks[i].myColor == col) candidates.Add(bricks[i]);
        if (candidates.Count > 0)
        {
            firstTry = false;
            return PickPosition(candidates);
        }

        for (int i = 0; i < bricks.Count; i++)
        {
            var b = bricks[i];
            if (b.visibilty && b.myColor == GameColors.None && !b.effected) candidates.Add(b);
        }
        if (candidates.Count > 0) return PickPosition(candidates);

        if (firstTry)
            return bricks.Count > 0 ? bricks[Rng.Range(0, bricks.Count)].Transform.Position : Transform.Position;

        GetBrickPos(col);
        firstTry = true;
        Vector3 result = GetOnlyTargetBrick(col);
        firstTry = false;
        return result;
    }

    public bool HasBrickOfColor(GameColors col)
    {
        for (int i = 0; i < bricks.Count; i++)
            if (bricks[i].myColor == col && bricks[i].visibilty) return true;
        return false;
    }

    /// <summary>Where the level's destroy power lies, when it lies on this platform.</summary>
    public bool GetPosDestroyPower(ref Vector3 target)
    {
        if (!hasDestroyPower || !ReferenceEquals(destroy, this)) return false;
        target = destroyPos;
        return true;
    }

    /// <summary>The index of the bridge standing at the same world x as <paramref name="b"/>, or -1.</summary>
    public int GetBridgeId(Bridge b)
    {
        if (b is null) return -1;
        float x = b.Transform.Position.X;
        for (int i = 0; i < bridges.Count; i++)
        {
            // Exact comparison: a bridge's component lies at the same x as its bridge object.
            if (bridges[i] is { } go && go.Transform.Position.X == x) return i;
        }
        return -1;
    }

    /// <summary>The <see cref="Bridge"/> of bridge <paramref name="id"/>, or null when there is no such bridge.</summary>
    public Bridge? GetBridge(int id)
    {
        if (id < 0 || id >= bridges.Count || bridges[id] is not { } go) return null;
        var t = go.Transform;
        if (t.ChildCount == 0 || t.GetChild(0).ChildCount == 0) return null;
        return t.GetChild(0).GetChild(0).GameObject.GetComponent<Bridge>();
    }

    /// <summary>
    /// The first bridge no opponent has taken yet (it is marked taken), so successive callers are
    /// spread over the bridges in order; once all are taken, any bridge. -1 without bridges.
    /// </summary>
    public int GetRandomBridge()
    {
        for (int i = 0; i < bridges.Count; i++)
        {
            var bridge = bridges[i]?.GetComponentInChildren<Bridge>();
            if (bridge is null || bridge.isSelected) continue;
            bridge.isSelected = true;
            return i;
        }
        return bridges.Count > 0 ? Rng.Range(0, bridges.Count) : -1;
    }

    /// <summary>
    /// Keeps two opponents that left platform <paramref name="id"/> off the same bridge: the first
    /// one found sharing a bridge with an earlier one takes the player's last bridge instead. At
    /// most one opponent changes per call.
    /// </summary>
    public void ResetBridges(int id)
    {
        var level = LevelManager.instance;
        if (level is null) return;
        var seen = _seenBridges;
        seen.Clear();
        var enemies = level.enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!Alive(enemy) || enemy.onPlatformIndex != id) continue;
            if (seen.Contains(enemy.BridgeId))
            {
                enemy.BridgeId = Alive(Car.ourcar) ? Car.ourcar!.lastBridge : -1;
                break;
            }
            seen.Add(enemy.BridgeId);
        }
        seen.Clear();
    }

    private int PresentCount(GameColors col)
    {
        int n = 0;
        for (int i = 0; i < bricks.Count; i++)
            if (bricks[i].myColor == col && bricks[i].visibilty) n++;
        return n;
    }

    private static bool Draw(int sides) => Rng.Range(1, sides + 1) == PowerHit;

    /// <summary>Levels are numbered by their scene's name; a scene not named by a number is no level and gets no freeze power.</summary>
    private static bool LevelAllowsFreeze()
        => int.TryParse(SceneManager.ActiveScene.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
           && level >= FirstFreezeLevel;

    /// <summary>The slot stays taken and hidden, keeping its colour; the power object lies where it was.</summary>
    private static Brick PlacePower(Brick slot, Template template, GameColors col)
    {
        slot.visibilty = true;
        // From the level's store when there is one (a level scene), so powers showing up all race long make no new objects.
        var go = Alive(BrickCreator.ins) ? BrickCreator.ins!.TakePower(template, slot.Transform.Position)
            : Instantiate(template, slot.Transform.Position, Quaternion.Identity);
        var power = go.GetComponent<Brick>() ?? go.AddComponent<Brick>();
        power.effected = true;
        power.oldColor = col;
        return power;
    }

    private static Vector3 PickPosition(List<Brick> candidates)
    {
        var b = candidates[Rng.Range(0, candidates.Count)];
        candidates.Clear();
        return b.Transform.Position;
    }
}
