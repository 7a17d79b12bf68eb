using Engine;
using Engine.Rendering;

/// <summary>The cloud the player's car vanishes in when the gift car drops onto it; it removes itself.</summary>
public static class GiftPuff
{
    public const string Name = "Gift Puff";
    public const float Lifetime = 2f;

    public static readonly Template Template = new(Name, Build);

    private const int PuffMax = 60;

    /// <summary>Makes the puff's particle pool ahead (see <see cref="ConfettiBurst.ReservePools"/>).</summary>
    public static void ReservePools() => ParticleEffect.ReservePools(1, PuffMax);

    private static GameObject Build()
    {
        var go = new GameObject(Name);
        BurstEffect.Add(go, ParticlePreset.Puff, count: 40, speed: 4f, radius: 1.1f, size: 1.1f, maxParticles: PuffMax);
        go.AddComponent<SelfDestroy>().seconds = Lifetime;
        return go;
    }

    private sealed class SelfDestroy : Component
    {
        public float seconds;
        protected override void Start() => Destroy(GameObject, seconds);
    }
}
