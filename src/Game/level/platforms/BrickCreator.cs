using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>The level's templates of stacked bricks and power objects, and the stacked bricks' materials by colour.</summary>
public class BrickCreator : Component
{
    /// <summary>
    /// Stack bricks made ahead for each car, beside one for every bridge tile of the level: a
    /// stack's worth, and as many again for the knocked-off bricks left lying grey where no car
    /// picks them up (a race of the busiest level leaves up to about 90).
    /// </summary>
    public const int SpareBricksPerCar = 48;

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
    // Every stack brick this store has made, wherever it is now: a knocked-off one lies grey
    // among them, and the autopilot looks for those here.
    private readonly List<Brick> _made = new(256);
    private Transform? _holder;
    private System.Numerics.Vector3 _scale;
    private bool _scaleKnown;

    // Power objects and their effects on the cars, kept per template the same way (see StoredPower).
    private readonly List<(Template Template, Stack<StoredPower> Waiting)> _powers = new(4);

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
        // Every stack brick and power may come to wait here at once.
        Holder().EnsureChildCapacity(wanted + 8);
        _made.EnsureCapacity(wanted + 64);
        for (int i = _spare.Count; i < wanted; i++) _spare.Push(MakeStackBrick());

        // One of each power the grids may place and of the effect it puts on a car, in the store;
        // and a second of each built ahead out of the scene, for a power placed while the first
        // still lies on another platform (or an effect while the first still runs). The second
        // takes its ids only as it comes into the scene, as a new one would then: made as one of
        // the level's objects, it would move every later object's id and change the race.
        StorePowerAhead(brickDestroyPower);
        StorePowerAhead(brickNonDestroyPower);
        StorePowerAhead(freezePower);

        // Crashes and bridges pile up tweens as a race goes on (a race of the busiest level peaks
        // at about 160 alive at once): room for all of them from the start.
        Runtime.Current.Tweens.Reserve(RaceTweens, RaceSequences);
    }

    /// <summary>Tweens and sequences made ahead at a level's start (see <see cref="Engine.Tweening.TweenManager.Reserve"/>).</summary>
    public const int RaceTweens = 512, RaceSequences = 16;

    private void StorePowerAhead(Template? template)
    {
        if (template is null) return;
        var go = MarkStored(Instantiate(template, Holder()), template);
        if (go.GetComponent<PowerObject>()?.ParticleObject is { } effect)
        {
            ReturnPower(MarkStored(Instantiate(effect, Holder()), effect).GetComponent<StoredPower>()!);
            PrepareSecond(effect);
        }
        ReturnPower(go.GetComponent<StoredPower>()!);
        PrepareSecond(template);
    }

    // The second of each kind, built ahead and not yet in the scene (see StorePowerAhead).
    private readonly List<(Template Template, PreparedObject Prepared)> _seconds = new(8);

    private void PrepareSecond(Template template)
    {
        var prepared = Prepare(template);
        // What its first use would make: the store's tag (it still joins after the template's
        // own components) and the idle pulse.
        prepared.Root.AddComponent<StoredPower>();
        prepared.Root.GetComponent<LyingPower>()?.ReadyPulse();
        _seconds.Add((template, prepared));
    }

    /// <summary>The prepared second of <paramref name="template"/>, once; null when it is used or there is none.</summary>
    private PreparedObject? TakeSecond(Template template)
    {
        for (int i = 0; i < _seconds.Count; i++)
            if (ReferenceEquals(_seconds[i].Template, template) && !_seconds[i].Prepared.Adopted) return _seconds[i].Prepared;
        return null;
    }

    protected override void OnDestroy()
    {
        // A second never used gives back the physics body it kept.
        foreach (var (_, prepared) in _seconds) prepared.Dispose();
        _seconds.Clear();
    }

    /// <summary>
    /// A power object of <paramref name="template"/> at <paramref name="position"/>, unturned, at the
    /// root, fresh as the template makes it: one waiting in the store, else a new one.
    /// <see cref="StoredPower.Release"/> hands it back.
    /// </summary>
    public GameObject TakePower(Template template, System.Numerics.Vector3 position)
        => Reuse(template, null, position)
           ?? MarkStored(TakeSecond(template) is { } second
               ? Instantiate(second, position, System.Numerics.Quaternion.Identity)
               : Instantiate(template, position, System.Numerics.Quaternion.Identity), template);

    /// <summary>A power's effect of <paramref name="template"/> under <paramref name="parent"/>, in the template's own local pose (see <see cref="TakePower(Template, System.Numerics.Vector3)"/>).</summary>
    public GameObject TakePower(Template template, Transform parent)
        => Reuse(template, parent, null)
           ?? MarkStored(TakeSecond(template) is { } second ? Instantiate(second, parent) : Instantiate(template, parent), template);

    private GameObject? Reuse(Template template, Transform? parent, System.Numerics.Vector3? position)
    {
        var waiting = WaitingPowers(template);
        StoredPower? power = null;
        while (waiting.Count > 0 && power is null)
        {
            var p = waiting.Pop();
            if (Alive(p)) power = p;
        }
        if (power is null) return null;
        power.waiting = false;
        var go = power.GameObject;
        var t = go.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = power.restPosition;
        t.LocalRotation = power.restRotation;
        t.LocalScale = power.restScale;
        if (position is { } at)
        {
            t.Position = at;
            t.Rotation = System.Numerics.Quaternion.Identity;
        }
        if (go.GetComponent<Brick>() is { } brick) brick.ResetAsPower();
        go.SetActive(true);
        // What a new one does as it is made and starts: the pulse on the grid, the effect's burst and countdown.
        go.GetComponent<PowerObject>()?.Begin();
        go.GetComponent<FreezePower>()?.Begin();
        if (go.GetComponent<AutoDestroy>() is { } effect)
        {
            effect.Revive();
            effect.Begin();
        }
        return go;
    }

    /// <summary>A stored power object or effect has done its part: it waits here for the next one of its kind.</summary>
    public void ReturnPower(StoredPower power)
    {
        if (!Alive(power) || power.waiting || power.source is null) return;
        var go = power.GameObject;
        go.Transform.KillTweens();
        go.GetComponent<PowerObject>()?.End();
        go.GetComponent<FreezePower>()?.End();
        go.GetComponent<AutoDestroy>()?.End();
        go.SetActive(false);
        go.Transform.SetParent(Holder(), false);
        power.waiting = true;
        WaitingPowers(power.source).Push(power);
    }

    /// <summary>Marks a power object or effect as this store's; it keeps the template's local pose for its next use.</summary>
    private GameObject MarkStored(GameObject go, Template template)
    {
        var tag = go.GetComponent<StoredPower>() ?? go.AddComponent<StoredPower>();
        tag.source = template;
        tag.store = this;
        tag.restPosition = go.Transform.LocalPosition;
        tag.restRotation = go.Transform.LocalRotation;
        tag.restScale = go.Transform.LocalScale;
        return go;
    }

    private Stack<StoredPower> WaitingPowers(Template template)
    {
        for (int i = 0; i < _powers.Count; i++)
            if (ReferenceEquals(_powers[i].Template, template)) return _powers[i].Waiting;
        var waiting = new Stack<StoredPower>(2);
        _powers.Add((template, waiting));
        return waiting;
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

    /// <summary>Every stack brick made for this level: in stacks, on bridges, lying grey, or waiting here.</summary>
    internal IReadOnlyList<Brick> StackBricks => _made;

    private Brick MakeStackBrick()
    {
        var go = Instantiate(brickObject!, Holder());
        var brick = go.GetComponent<Brick>() ?? go.AddComponent<Brick>();
        if (brick._BoxCollider is { } box) box.Enabled = false;
        brick.PrepareFlight();
        go.SetActive(false);
        brick.stackPool = this;
        brick.waiting = true;
        _made.Add(brick);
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
