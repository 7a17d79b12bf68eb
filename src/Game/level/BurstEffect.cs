using Engine;
using Engine.Rendering;

/// <summary>The one-shot particle effects of the finish (confetti, the gift car's puff): a burst that goes off when its object is made.</summary>
internal static class BurstEffect
{
    /// <summary>Adds a burst of <paramref name="count"/> particles of <paramref name="preset"/>; the values not given stay the preset's.</summary>
    public static ParticleEffect Add(GameObject go, ParticlePreset preset, int count, float speed,
        float? radius = null, float? size = null, int? maxParticles = null)
    {
        var fx = go.AddComponent<ParticleEffect>();
        fx.Preset = preset;
        fx.BurstCount = count;
        fx.StartSpeed = speed;
        if (radius is { } r) fx.ShapeRadius = r;
        if (size is { } s) fx.StartSize = s;
        if (maxParticles is { } m) fx.MaxParticles = m;
        fx.PlayOnAwake = true;
        return fx;
    }
}
