using Engine;
using Engine.Rendering;

/// <summary>
/// The finish's confetti: a burst of paper flakes with a few larger, slower pieces as its child,
/// both going off when the burst is made. The landing makes one where the car touches down and
/// the payout fires it again where the car came to rest.
/// </summary>
public static class ConfettiBurst
{
    public const string Name = "Confetti";

    public static readonly Template Template = new(Name, Build);

    private static GameObject Build()
    {
        var go = new GameObject(Name);
        var flakes = go.AddComponent<ParticleEffect>();
        flakes.Preset = ParticlePreset.Confetti;
        flakes.ShapeRadius = 0.8f;
        flakes.BurstCount = 140;
        flakes.MaxParticles = 200;
        flakes.StartSpeed = 11f;
        flakes.PlayOnAwake = true;

        var big = new GameObject("Streamers");
        big.Transform.SetParent(go.Transform, false);
        var pieces = big.AddComponent<ParticleEffect>();
        pieces.Preset = ParticlePreset.Confetti;
        pieces.BurstCount = 40;
        pieces.StartSize = 0.38f;
        pieces.StartSpeed = 7f;
        pieces.Spread = 0.8f;
        pieces.StartLifetime = 2.8f;
        pieces.PlayOnAwake = true;
        return go;
    }
}
