using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// One brick: a slot of a platform grid, a brick in a car's stack, a tile laid on a bridge, or a
/// power object lying in the grid. Its renderer and collider are looked up once and kept.
/// </summary>
public class Brick : Component
{
    /// <summary>How long a knocked-off brick takes to turn grey.</summary>
    public const float GreyFadeSeconds = 0.4f;

    public GameColors myColor = GameColors.Blue;
    /// <summary>The colour before the brick turned grey; on a power object, the colour of the slot it took.</summary>
    public GameColors oldColor = GameColors.None;
    /// <summary>On a grid slot: taken (revealed, or given to a power object). False means free.</summary>
    public bool visibilty = true;
    /// <summary>Set on power objects placed in a grid.</summary>
    public bool effected;
    /// <summary>Set on the destroy power object.</summary>
    public bool hasDestroyingEffect;

    /// <summary>The level's store of stack bricks this one comes from and goes back to (null: a grid slot or power object).</summary>
    internal BrickCreator? stackPool;
    /// <summary>Waiting in that store, out of the race.</summary>
    internal bool waiting;
    private Action? _returnToPool;
    private Action? _land;
    /// <summary>Flies a knocked-off brick: kept on the brick, switched off between its falls.</summary>
    private Rigidbody? _flight;
    private float _groundY;

    private MeshRenderer? meshRenderer;
    private BoxCollider? boxCollider;

    public MeshRenderer? _MeshRenderer => meshRenderer ??= GetComponent<MeshRenderer>();

    public BoxCollider? _BoxCollider => boxCollider ??= GetComponent<BoxCollider>();

    protected override void Awake() => oldColor = GameColors.None;

    /// <summary>Hands a stack brick back to its store (made once per brick, for tween completions).</summary>
    internal Action ReturnToPool => _returnToPool ??= () => stackPool?.ReturnStackBrick(this);

    /// <summary>
    /// A knocked-off brick takes to the air: its flight body, at rest, for the caller to throw.
    /// <see cref="Land"/> ends the flight, on the platform surface at <paramref name="groundY"/>.
    /// </summary>
    internal Rigidbody StartFlight(float groundY)
    {
        _groundY = groundY;
        if (_flight is null || _flight.IsDestroyed) _flight = GameObject.AddComponent<Rigidbody>();
        else
        {
            // A body made ahead or kept from an earlier fall: it starts still, as a new one would.
            _flight.Velocity = System.Numerics.Vector3.Zero;
            _flight.AngularVelocity = System.Numerics.Vector3.Zero;
            _flight.Enabled = true;
        }
        return _flight;
    }

    /// <summary>Makes the flight body ahead, switched off (call while the brick's object is active, so the world keeps its body for the first fall).</summary>
    internal void PrepareFlight()
    {
        if (_flight is not null) return;
        _flight = GameObject.AddComponent<Rigidbody>();
        _flight.Enabled = false;
        _ = Land;
    }

    /// <summary>The flight is over: the brick settles onto the platform and can be picked up (made once per brick, for tween completions).</summary>
    internal Action Land => _land ??= () =>
    {
        EndFlight();
        Transform.TweenMoveY(_groundY, BaseCar.FallenSettleSeconds).SetLink(GameObject);
        if (_BoxCollider is { } box) box.Enabled = true;
    };

    /// <summary>Switches the flight body off, if the brick is flying.</summary>
    internal void EndFlight()
    {
        if (_flight is { Enabled: true, IsDestroyed: false }) _flight.Enabled = false;
    }

    /// <summary>A stack brick leaves the race: back to its store, or destroyed when it has none.</summary>
    internal void Release()
    {
        if (stackPool is { } pool && Alive(pool)) pool.ReturnStackBrick(this);
        else Destroy(GameObject);
    }

    /// <summary>A power object handed out again starts as a new one does (the grid then marks it and shows it).</summary>
    internal void ResetAsPower()
    {
        myColor = GameColors.Blue;
        oldColor = GameColors.None;
        visibilty = true;
        effected = false;
        hasDestroyingEffect = false;
    }

    /// <summary>Frees the slot: the brick can no longer be seen or touched.</summary>
    public void Hide()
    {
        if (_BoxCollider is { } c) c.Enabled = false;
        if (_MeshRenderer is { } r) r.Enabled = false;
        visibilty = false;
    }

    /// <summary>A brick knocked off a car belongs to nobody until it is picked up again.</summary>
    public void SetNoneColor()
    {
        oldColor = myColor;
        myColor = GameColors.None;
        if (_MeshRenderer is { } r)
            r.Material.TweenColor(Color.Grey, Material.BaseColorProperty, GreyFadeSeconds).SetLink(GameObject);
    }
}
