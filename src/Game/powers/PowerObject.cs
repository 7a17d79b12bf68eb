using System.Numerics;
using Engine;

/// <summary>
/// The destroy and non-destroy power objects lying in a platform grid: they pulse while they lie
/// there, and the car that drives into one carries its effect and its timed power.
/// </summary>
public class PowerObject : LyingPower, IPower
{
    public PowerType type;
    /// <summary>Rides on the car while the power lasts; carries an <see cref="AutoDestroy"/>.</summary>
    public Template? ParticleObject;

    /// <summary>The car whose transform is <paramref name="transform"/> takes the power; the object goes.</summary>
    public void UsePower(Transform transform)
    {
        if (ParticleObject is not null && transform.GetComponent<BaseCar>() is { } car)
        {
            var store = Alive(BrickCreator.ins) ? BrickCreator.ins : null;
            var particle = store is not null ? store.TakePower(ParticleObject, transform) : Instantiate(ParticleObject, transform);
            // On the car's body, wherever the car's own origin is.
            particle.Transform.Position = transform.ChildCount > 0 ? transform.GetChild(0).Position : transform.Position;
            if (particle.GetComponent<AutoDestroy>() is { } effect) effect.SetTarget(car, type == PowerType.Destroy, particle);
        }
        StoredPower.Release(GameObject);
    }
}
