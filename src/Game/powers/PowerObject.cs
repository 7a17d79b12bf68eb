using System.Numerics;
using Engine;

/// <summary>
/// The destroy and non-destroy power objects lying in a platform grid: they pulse while they lie
/// there, and the car that drives into one carries its effect and its timed power.
/// </summary>
public class PowerObject : Component, IPower
{
    public Vector3 scaleMax;
    public Vector3 scaleMin;
    /// <summary>Seconds of each half of the pulse.</summary>
    public float time;
    public PowerType type;
    /// <summary>Rides on the car while the power lasts; carries an <see cref="AutoDestroy"/>.</summary>
    public Template? ParticleObject;

    protected override void Start() => ScaleAnim();

    private void ScaleAnim() => new PowerPulse(Transform, scaleMax, scaleMin, time).Start();

    /// <summary>The car whose transform is <paramref name="transform"/> takes the power; the object goes.</summary>
    public void UsePower(Transform transform)
    {
        if (ParticleObject is not null && transform.GetComponent<BaseCar>() is { } car)
        {
            var particle = Instantiate(ParticleObject, transform);
            // On the car's body, wherever the car's own origin is.
            particle.Transform.Position = transform.ChildCount > 0 ? transform.GetChild(0).Position : transform.Position;
            if (particle.GetComponent<AutoDestroy>() is { } effect) effect.SetTarget(car, type == PowerType.Destroy, particle);
        }
        Destroy(GameObject);
    }
}
