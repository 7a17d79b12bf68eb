using Engine;
using Engine.Rendering;

/// <summary>The cloud the player's car vanishes in when the gift car drops onto it; it removes itself.</summary>
public static class GiftPuff
{
    public const string Name = "Gift Puff";
    public const float Lifetime = 2f;

    public static readonly Template Template = new(Name, Build);

    private static GameObject Build()
    {
        var go = new GameObject(Name);
        var puff = go.AddComponent<ParticleEffect>();
        puff.Preset = ParticlePreset.Puff;
        puff.BurstCount = 40;
        puff.ShapeRadius = 1.1f;
        puff.StartSize = 1.1f;
        puff.StartSpeed = 4f;
        puff.MaxParticles = 60;
        puff.PlayOnAwake = true;
        go.AddComponent<SelfDestroy>().seconds = Lifetime;
        return go;
    }

    private sealed class SelfDestroy : Component
    {
        public float seconds;
        protected override void Start() => Destroy(GameObject, seconds);
    }
}
