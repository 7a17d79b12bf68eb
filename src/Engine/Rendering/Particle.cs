using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>.</summary>
public struct Particle
{
    /// <summary>World position (relative to the effect's position when it does not simulate in world space).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Size at birth in world units.</summary>
    public float StartSize;
    /// <summary>Angle in the picture plane, radians.</summary>
    public float Rotation;
    /// <summary>Turn rate, radians a second.</summary>
    public float Spin;
    public Color Color;
    /// <summary>Flutter phase of a flake (radians).</summary>
    public float Phase;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime <= 0f ? 1f : MathX.Clamp01(Age / Lifetime);
}
