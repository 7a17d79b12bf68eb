using System.Numerics;
using Engine;

/// <summary>The freeze power object lying in a platform grid.</summary>
public class FreezePower : Component, IPower
{
    public Vector3 scaleMax;
    public Vector3 scaleMin;
    public float time;
    public PowerType type = PowerType.Freeze;
    public Template? ParticleObject;

    public void UsePower(Transform transform)
    {
        // Freezing the other cars comes with the power pick-ups; until then touching does nothing.
    }
}
