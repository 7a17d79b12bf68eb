using System.Numerics;

namespace Engine;

/// <summary>
/// The one random source of the game. Every draw goes through it, so a run started with the same
/// seed replays exactly (xoshiro128**, the same numbers on every machine).
/// </summary>
public static class Rng
{
    private static uint _s0, _s1, _s2, _s3;

    static Rng() => SeedFromClock();

    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z); _s1 = (uint)SplitMix(ref z);
        _s2 = (uint)SplitMix(ref z); _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>Seeds from the clock, for a run that need not replay; <see cref="CurrentSeed"/> tells the seed taken.</summary>
    public static void SeedFromClock() => Seed(Environment.TickCount);

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public static float Value01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>An integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1 (min when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    public static Vector2 InsideUnitCircle()
    {
        float a = Value01() * MathF.Tau, r = MathF.Sqrt(Value01());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public static Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f), a = Value01() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
