using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>The level's templates of stacked bricks and power objects, and the stacked bricks' materials by colour.</summary>
public class BrickCreator : Component
{
    /// <summary>Stack bricks made ahead for each car, beside one for every bridge tile of the level.</summary>
    public const int SpareBricksPerCar = 24;

    /// <summary>The running level's creator; the last one created wins.</summary>
    public static BrickCreator? ins;

    /// <summary>A brick in a car's stack.</summary>
    public Template? brickObject;
    public Template? brickDestroyPower;
    public Template? brickNonDestroyPower;
    private Template? freezePower;
    /// <summary>Stacked-brick material per colour, indexed by the colour's value.</summary>
    public Material[] brickMaterials = [];
    /// <summary>Kept with the level's authored content; the game never reads it.</summary>
    public Template? IceParticle;

    // Stack bricks come and go all race long (picked up, laid, knocked off, replaced on a bridge):
    // they are made once, at the level's start, and handed back here instead of destroyed.
    private readonly Stack<Brick> _spare = new(256);
    private Transform? _holder;
    private System.Numerics.Vector3 _scale;
    private bool _scaleKnown;

    public Template? BrickDestroyPower => brickDestroyPower;

    public Template? BrickNonDestroyPower => brickNonDestroyPower;

    /// <summary>The freeze power template (set only where the level is authored).</summary>
    public Template? FreezePower
    {
        get => freezePower;
        internal set => freezePower = value;
    }

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        // Every tile the bridges can hold, and a stack's worth for each car.
        var level = LevelManager.instance;
        if (level is null || brickObject is null) return;
        int tiles = 0;
        foreach (var platform in level.platforms)
        {
            if (platform is null) continue;
            for (int i = 0; i < platform.bridges.Count; i++)
                if (platform.GetBridge(i) is { } b) tiles += b.Capacity;
        }
        int wanted = tiles + (1 + level.enemies.Count) * SpareBricksPerCar;
        for (int i = _spare.Count; i < wanted; i++) _spare.Push(MakeStackBrick());
    }

    /// <summary>A stack brick under <paramref name="parent"/>, as the template makes it, with its own material in <paramref name="colour"/>.</summary>
    public Brick TakeStackBrick(Transform parent, GameColors colour)
    {
        Brick? brick = null;
        while (_spare.Count > 0 && brick is null)
        {
            var b = _spare.Pop();
            if (Alive(b)) brick = b;
        }
        brick ??= MakeStackBrick();
        brick.waiting = false;
        var go = brick.GameObject;
        var t = go.Transform;
        t.SetParent(parent, false);
        t.LocalScale = _scale;
        brick.myColor = colour;
        brick.oldColor = GameColors.None;
        brick.visibilty = true;
        brick.effected = false;
        brick.hasDestroyingEffect = false;
        if (brick._MeshRenderer is { } r)
        {
            r.Enabled = true;
            int c = (int)colour;
            if (c >= 0 && c < brickMaterials.Length) r.Material.Color = brickMaterials[c].Color;
        }
        go.SetActive(true);
        return brick;
    }

    /// <summary>A stack brick leaves the race (laid over, taken at the finish, picked up off the ground): it waits here for the next car.</summary>
    public void ReturnStackBrick(Brick brick)
    {
        if (!Alive(brick) || brick.waiting) return;
        var go = brick.GameObject;
        var t = go.Transform;
        t.KillTweens();
        if (brick._MeshRenderer is { HasOwnMaterial: true } r) r.Material.KillTweens();
        // A knocked-off brick flies with a body of its own.
        brick.EndFlight();
        if (brick._BoxCollider is { } box) box.Enabled = false;
        go.SetActive(false);
        t.SetParent(Holder(), false);
        brick.waiting = true;
        _spare.Push(brick);
    }

    private Brick MakeStackBrick()
    {
        var go = Instantiate(brickObject!, Holder());
        var brick = go.GetComponent<Brick>() ?? go.AddComponent<Brick>();
        if (brick._BoxCollider is { } box) box.Enabled = false;
        brick.PrepareFlight();
        go.SetActive(false);
        brick.stackPool = this;
        brick.waiting = true;
        if (!_scaleKnown)
        {
            _scale = go.Transform.LocalScale;
            _scaleKnown = true;
        }
        // Its own material from the start: the pulse and the bridge tint it, never a shared one.
        _ = brick._MeshRenderer?.Material;
        _ = brick.ReturnToPool;
        return brick;
    }

    private Transform Holder()
    {
        if (_holder is null || _holder.GameObject.IsDestroyed)
        {
            var go = new GameObject("Spare Stack Bricks");
            go.Transform.SetParent(Transform, false);
            _holder = go.Transform;
        }
        return _holder;
    }
}
