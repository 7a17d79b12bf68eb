using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// A bridge to the next platform, built tile by tile from the bricks the cars carry. Each tile
/// position remembers the colour lying there; a car of another colour replaces that tile with its
/// own. Its trigger collider is the entrance the cars drive into. From the second completed level
/// on, a few bridges carry a bonus door.
/// </summary>
public class Bridge : Component
{
    /// <summary>Length of a laid tile along the bridge.</summary>
    public static readonly Vector3 TileScale = new(3.3f, 0.2f, 1f);
    /// <summary>Gap between two laid tiles.</summary>
    public const float TileGap = 0.1f;
    public const float LaySeconds = 0.2f;
    public const float TintSeconds = 0.8f;
    /// <summary>A replaced tile sinks this far, then is removed.</summary>
    public const float SinkDepth = 5f;
    public const float SinkSeconds = 1f;

    /// <summary>Saved progress from which doors appear.</summary>
    public const int FirstDoorLevel = 2;
    /// <summary>Saved progress above which half of the doors double the stack.</summary>
    public const int LastPlusOnlyLevel = 4;
    /// <summary>Doors a level may hold.</summary>
    public const int MaxDoors = 2;

    private int capacity = 25;
    /// <summary>Kept with the authored content; the game never reads it.</summary>
    private GameObject? bridgeWalls;
    private GameColors[] colorList = [];
    /// <summary>Start of the tile row; its forward direction is the laying direction.</summary>
    public Transform? firstPos;
    public GameObject?[] tiles = [];
    /// <summary>Taken as a target by an opponent.</summary>
    public bool isSelected;
    /// <summary>The far end; its height is the height of the next platform.</summary>
    public Transform? finishPos;
    /// <summary>Template of the bonus door (its root carries <see cref="Door"/>).</summary>
    public Template? AddPointDoorObject;
    /// <summary>Doors placed in the running level; reset at each level start.</summary>
    public static int countMax;
    /// <summary>A bonus door stands at this bridge and has not been used.</summary>
    public bool HasIncreasePower;
    public Door? door;

    public int Capacity
    {
        get => capacity;
        internal set => capacity = Math.Max(0, value);
    }

    internal GameObject? BridgeWalls
    {
        get => bridgeWalls;
        set => bridgeWalls = value;
    }

    internal IReadOnlyList<GameColors> ColorList => colorList;

    protected override void Start()
    {
        colorList = new GameColors[capacity];
        Array.Fill(colorList, GameColors.None);
        tiles = new GameObject?[capacity];
        CreatePointObject();
    }

    /// <summary>
    /// Places a bonus door with two chances in three, from saved progress 2 on and at most two per
    /// level: a plus door of 3 to 9 bricks, or, past saved progress 4, half the time a doubling door.
    /// </summary>
    public void CreatePointObject()
    {
        int lastLevel = Prefbs.LastLevel;
        Log.Info("Bridge door check at saved level " + lastLevel);
        if (lastLevel < FirstDoorLevel || countMax > MaxDoors - 1 || Rng.Range(0, 3) != 0) return;
        if (AddPointDoorObject is null) return;
        countMax++;

        var go = Instantiate(AddPointDoorObject, Transform);
        door = go.GetComponent<Door>() ?? go.AddComponent<Door>();
        if (Rng.Range(0, 2) == 1 && lastLevel > LastPlusOnlyLevel)
        {
            door.isPlus = false;
            door.count = 2;
        }
        else
        {
            door.isPlus = true;
            door.count = Rng.Range(3, 10);
        }
        go.Transform.LocalPosition = Vector3.Zero;
        door.UpdateText();
        HasIncreasePower = true;
    }

    /// <summary>
    /// Lays <paramref name="brick"/> at tile position <paramref name="value"/>. False when that tile
    /// already has the brick's colour (the car keeps its brick). Past the end nothing is laid and
    /// the bridge counts as finished. A transparent or white <paramref name="colorn"/> means the
    /// brick's own colour.
    /// </summary>
    public bool AddWay(Brick brick, int value, int onPlatformIndex, ref bool finished, Color colorn)
    {
        finished = false;
        if (value >= colorList.Length)
        {
            finished = true;
            return true;
        }
        if (value < 0 || brick is null) return false;
        if (colorList[value] == brick.myColor) return false;

        if (colorList[value] != GameColors.None && tiles[value] is { IsDestroyed: false } old)
        {
            var t = old.Transform;
            t.KillTweens();
            var sink = t.TweenMoveY(t.Position.Y - SinkDepth, SinkSeconds);
            // A stack brick sinks, then waits in the level's store for the next car.
            if (old.GetComponent<Brick>() is { stackPool: not null } laid) sink.OnComplete(laid.ReturnToPool);
            else Destroy(old, SinkSeconds);
        }
        colorList[value] = brick.myColor;

        var bt = brick.Transform;
        bt.SetParent(null);
        bt.KillTweens();
        var renderer = brick._MeshRenderer;
        if (renderer is not null) renderer.Material.KillTweens();
        bt.LocalScale = TileScale;
        bt.Rotation = Quaternion.Identity;

        Vector3 origin = firstPos?.Position ?? Transform.Position;
        Vector3 forward = firstPos?.Forward ?? Transform.Forward;
        bt.TweenMove(origin + forward * (value * bt.LocalScale.Z + value * TileGap), LaySeconds);
        tiles[value] = brick.GameObject;

        var level = LevelManager.instance;
        if (level is not null && onPlatformIndex >= 0 && onPlatformIndex < level.platforms.Count)
            level.platforms[onPlatformIndex]?.GetBrickPos(brick.myColor);

        if (renderer is not null)
        {
            var material = renderer.Material;
            Color target = colorn.A == 0f || colorn == Color.White ? material.GetColor(Material.BaseColorProperty) : colorn;
            material.SetColor(Material.BaseColorProperty, Color.White);
            material.TweenColor(target, Material.BaseColorProperty, TintSeconds).SetLink(brick.GameObject);
        }

        if (value >= capacity - 1) finished = true;
        return true;
    }

    /// <summary>Tile positions holding <paramref name="color"/>; <see cref="GameColors.None"/> counts the empty ones.</summary>
    public int GetColorCountOnBridge(GameColors color)
    {
        int n = 0;
        for (int i = 0; i < colorList.Length; i++)
            if (colorList[i] == color) n++;
        return n;
    }

    /// <summary>Bricks the door gives a car carrying <paramref name="brickCount"/>: its number on a plus door, as many again on a doubling door.</summary>
    public int GetBrickCount(int brickCount) => door is { isPlus: true } d ? d.count : brickCount;

    /// <summary>The first car to enter takes the door.</summary>
    public void ClosePointDoorObject()
    {
        if (door is not null && !door.IsDestroyed) door.GameObject.SetActive(false);
        HasIncreasePower = false;
    }
}
