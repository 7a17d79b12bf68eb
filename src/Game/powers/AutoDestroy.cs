using Engine;
using Engine.Rendering;

/// <summary>
/// The effect riding on a car while its destroy or non-destroy power lasts: it stays steady, then
/// blinks four times, and at its end the car loses the power and the level may place another of
/// its kind. Without a car it only blinks and vanishes.
/// </summary>
public class AutoDestroy : Component
{
    /// <summary>Seconds of one blink, off and on alike.</summary>
    public const float BlinkHalf = 0.6f;
    public const int Blinks = 4;
    /// <summary>The blinking takes this long out of <see cref="time"/> (the power lasts 0.8 s beyond it).</summary>
    public const float BlinkLead = 4f;

    /// <summary>Reference lifetime: the steady phase lasts this less <see cref="BlinkLead"/>.</summary>
    public float time = 10f;
    public BaseCar? car;
    /// <summary>A destroy power (false: non-destroy).</summary>
    public bool destroying;
    /// <summary>Bound to a car by <see cref="SetTarget"/>.</summary>
    public bool isPower;

    /// <summary>True while the effect shows its particles at full strength (false in the off half of a blink).</summary>
    internal bool Lit { get; private set; } = true;

    /// <summary>Binds the fresh effect <paramref name="particle"/> to <paramref name="car"/>, whose running power it replaces at once.</summary>
    public void SetTarget(BaseCar car, bool destroying, GameObject particle)
    {
        this.car = car;
        this.destroying = destroying;
        isPower = true;
        if (car.hasDestroyingPower)
        {
            car.hasDestroyingPower = false;
            DropEffect(car);
        }
        if (car.hasNoDestroyingPower)
        {
            car.hasNoDestroyingPower = false;
            DropEffect(car);
        }
        car.lastPowerObject = particle;
        if (destroying) car.hasDestroyingPower = true;
        else car.hasNoDestroyingPower = true;

        var sound = SoundManager.Instance;
        if (Alive(sound)) sound!.PlayEffectWSound(destroying ? sound.brickDestroy : sound.brickNonDestroy);
    }

    private static void DropEffect(BaseCar car)
    {
        if (car.lastPowerObject is null) return;
        StoredPower.Release(car.lastPowerObject);
        car.lastPowerObject = null;
    }

    // The countdown: steady until the first deadline, then each deadline switches the glow off or
    // on (four blinks), and the one after the last blink ends the power. Driven by the frame step,
    // so a stored effect handed out again allocates nothing.
    private const int EndStep = 2 * Blinks;
    private bool _begun;
    private int _step;
    // Game time as the routines count it (double): a float clock would run a frame late at some deadlines.
    private double _deadline;
    private ParticleEffect? _effect;
    private Color _color;
    private Color? _madeColor;

    protected override void Start()
    {
        if (!_begun) Begin();
    }

    /// <summary>Starts the countdown (a new effect at its start; a stored one as it is handed out).</summary>
    internal void Begin()
    {
        _begun = true;
        _step = 0;
        _deadline = Runtime.Current.Clock.Time + (time - BlinkLead);
        Lit = true;
    }

    /// <summary>
    /// A stored effect handed out again starts as a new one: bound to no car, at full strength, and
    /// with the burst a new effect gives as it is made.
    /// </summary>
    internal void Revive()
    {
        car = null;
        destroying = false;
        isPower = false;
        Lit = true;
        var effect = _effect ??= GetComponentInChildren<ParticleEffect>();
        if (effect is null) return;
        _madeColor ??= effect.StartColor;
        effect.StartColor = _madeColor.Value;
        effect.Stop(clear: true);
        if (effect.PlayOnAwake) effect.Play();
    }

    /// <summary>The effect went back to its store: its countdown is over.</summary>
    internal void End() => _begun = false;

    protected override void Update()
    {
        if (!_begun || Runtime.Current.Clock.Time < _deadline) return;
        if (_step == 0)
        {
            _effect ??= GetComponentInChildren<ParticleEffect>();
            _color = _effect?.StartColor ?? Color.White;
            _madeColor ??= _color;
        }
        if (_step < EndStep)
        {
            // Even steps switch the glow off, odd ones back on.
            Lit = _step % 2 == 1;
            if (_effect is not null) _effect.StartColor = _color.WithAlpha(Lit ? 1f : 0f);
            _step++;
            _deadline = Runtime.Current.Clock.Time + BlinkHalf;
            return;
        }
        _begun = false;
        if (isPower)
        {
            // The car may be gone with the level; the level-wide flag is cleared all the same.
            bool hasCar = Alive(car);
            if (destroying)
            {
                if (hasCar) car!.hasDestroyingPower = false;
                Platform.hasDestroyPower = false;
            }
            else
            {
                if (hasCar) car!.hasNoDestroyingPower = false;
                Platform.hasNoDestroyPower = false;
            }
        }
        StoredPower.Release(GameObject);
    }
}
