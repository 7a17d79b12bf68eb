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

    /// <summary>Room for the flakes' and the streamers' particles.</summary>
    private const int FlakesMax = 200, StreamersMax = 256;

    /// <summary>Makes the particle pools of <paramref name="bursts"/> bursts alive at once ahead, so
    /// bursts made later (at the finish) allocate none of them.</summary>
    public static void ReservePools(int bursts)
    {
        ParticleEffect.ReservePools(bursts, FlakesMax);
        ParticleEffect.ReservePools(bursts, StreamersMax);
    }

    private static GameObject Build()
    {
        var go = new GameObject(Name);
        BurstEffect.Add(go, ParticlePreset.Confetti, count: 140, speed: 11f, radius: 0.8f, maxParticles: FlakesMax);

        var big = new GameObject("Streamers");
        big.Transform.SetParent(go.Transform, false);
        var pieces = BurstEffect.Add(big, ParticlePreset.Confetti, count: 40, speed: 7f, size: 0.38f, maxParticles: StreamersMax);
        pieces.Spread = 0.8f;
        pieces.StartLifetime = 2.8f;
        return go;
    }
}
