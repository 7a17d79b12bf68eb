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

    private MeshRenderer? meshRenderer;
    private BoxCollider? boxCollider;

    public MeshRenderer? _MeshRenderer => meshRenderer ??= GetComponent<MeshRenderer>();

    public BoxCollider? _BoxCollider => boxCollider ??= GetComponent<BoxCollider>();

    protected override void Awake() => oldColor = GameColors.None;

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
