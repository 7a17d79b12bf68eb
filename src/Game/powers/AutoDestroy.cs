using System.Collections;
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

    private static readonly WaitForSeconds Blink = new(BlinkHalf);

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
        Destroy(car.lastPowerObject);
        car.lastPowerObject = null;
    }

    protected override void Start() => StartRoutine(Lifetime());

    private IEnumerator Lifetime()
    {
        yield return new WaitForSeconds(time - BlinkLead);
        var effect = GetComponentInChildren<ParticleEffect>();
        var color = effect?.StartColor ?? Color.White;
        for (int i = 0; i < Blinks; i++)
        {
            Lit = false;
            if (effect is not null) effect.StartColor = color.WithAlpha(0f);
            yield return Blink;
            Lit = true;
            if (effect is not null) effect.StartColor = color.WithAlpha(1f);
            yield return Blink;
        }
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
        Destroy(GameObject);
    }
}
