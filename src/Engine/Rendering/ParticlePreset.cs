namespace Engine.Rendering;

/// <summary>Ready-made particle looks; <see cref="ParticleEffect.Preset"/> sets every parameter from one.</summary>
public enum ParticlePreset
{
    /// <summary>Parameters as set by hand.</summary>
    Custom,
    /// <summary>A burst of bright fluttering paper flakes that fall (a completed bridge, the finish).</summary>
    Confetti,
    /// <summary>A short burst of soft rising smoke balls (a crash, a landing).</summary>
    Puff,
    /// <summary>Soft dots left behind while the object moves (a car's trail).</summary>
    Trail,
    /// <summary>A glowing ring of rising sparks around the object that follows it (a power-up).</summary>
    Aura,
}
