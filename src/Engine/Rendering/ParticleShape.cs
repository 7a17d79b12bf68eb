namespace Engine.Rendering;

/// <summary>Where new particles appear around the effect's position.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of <see cref="ParticleEffect.ShapeRadius"/>, moving along <see cref="ParticleEffect.Direction"/> (spread by <see cref="ParticleEffect.Spread"/>).</summary>
    Sphere,
    /// <summary>On a horizontal circle of <see cref="ParticleEffect.ShapeRadius"/>, moving along <see cref="ParticleEffect.Direction"/>.</summary>
    Ring,
}
