using System.Numerics;
using Engine;

/// <summary>The destroy and non-destroy power objects lying in a platform grid.</summary>
public class PowerObject : Component, IPower
{
    public Vector3 scaleMax;
    public Vector3 scaleMin;
    public float time;
    public PowerType type;
    public Template? ParticleObject;

    public void UsePower(Transform transform)
    {
        // The timed power on the car comes with the power pick-ups; until then touching does nothing.
    }
}
