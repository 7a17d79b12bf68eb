/*
 * Measures the game's sounds as sample data, without playing them. One-shots are checked for
 * length, level and quiet ends, the lay series for its rising pitch, and the two music loops for
 * whole bars and a smooth seam. The helpers at the end reduce a span of samples to one number
 * each, and the pitch estimate is what ties a lay clip to its stated frequency.
 */
using Engine.Audio;

namespace Game.Tests.Audio;

public class GameClipsTests
{
    // name, shortest and longest acceptable length in seconds
    public static TheoryData<string, float, float> OneShots => new()
    {
        { "pickup", 0.08f, 0.3f }, { "lay0", 0.2f, 0.6f }, { "lay9", 0.2f, 0.6f }, { "crash", 0.3f, 0.9f },
        { "jump", 0.15f, 0.5f }, { "drift", 0.2f, 0.6f }, { "coin", 0.2f, 0.8f }, { "win", 0.8f, 2.5f },
        { "fail", 0.6f, 2f }, { "shield", 0.4f, 1.2f }, { "click", 0.01f, 0.08f }, { "newcar", 0.6f, 2f },
        { "put", 0.08f, 0.3f }, { "destroy", 0.4f, 1.2f }, { "step", 0.15f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsAreShortCleanAndStartAndEndInSilence(string name, float minSeconds, float maxSeconds)
    {
        var clip = ClipLibrary.Get(name);
        var s = clip.Samples;
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Peak, 0.3f, 0.9f);
        // A mean away from zero would be a constant offset in the wave, which can click when
        // playback starts or stops.
        Assert.InRange(Mean(s), -0.002, 0.002);
        // No click: both ends sit at zero and ramp, rather than jump, into the sound.
        Assert.InRange(s[0], -1e-3f, 1e-3f);
        Assert.InRange(s[^1], -1e-3f, 1e-3f);
        // Eight samples are about 0.18 ms at 44100 Hz; within them the wave must stay below a
        // tenth of the clip's peak.
        Assert.True(MaxAbs(s[..8]) < 0.1f * clip.Peak, "the sound jumps in");
        Assert.True(MaxAbs(s[^8..]) < 0.1f * clip.Peak, "the sound is cut off");
    }

    [Fact]
    public void EveryGameSoundIsServedByNameAndIsTheSameEachTimeItIsMade()
    {
        foreach (var name in GameClips.Names)
        {
            var served = ClipLibrary.Get(name);
            Assert.Equal(name, served.Name);
            Assert.True(served.Samples.SequenceEqual(GameClips.Create(name).Samples), name);
        }
        Assert.Throws<ArgumentException>(() => GameClips.Create("lay10"));
    }

    [Fact]
    public void TheLaySeriesClimbsThePentatonicScale()
    {
        double previous = 0;
        for (int k = 0; k < GameClips.LayCount; k++)
        {
            var clip = GameClips.LayClip(k);
            Assert.Equal("lay" + k, clip.Name);
            // Past the mallet's attack, where the fundamental rings alone.
            double f = EstimatePitch(clip.Samples.Slice(1500, 4096), clip.SampleRate);
            Assert.InRange(f / GameClips.LayFrequency(k), 0.98, 1.02);
            // In equal temperament a whole tone is a ratio of about 1.122 and a minor third about
            // 1.189. A semitone (1.059) or a major third (1.260) falls outside the range.
            if (k > 0) Assert.InRange(f / previous, 1.09, 1.22); // a whole tone or a minor third up
            previous = f;
        }
        Assert.Same(GameClips.LayClip(0), GameClips.LayClip(GameClips.LayCount)); // the k-th brick wraps
        // Negative indices wrap too: -1 gives the last clip, where the plain C# remainder would
        // stay at -1.
        Assert.Same(GameClips.LayClip(GameClips.LayCount - 1), GameClips.LayClip(-1));
    }

    [Theory]
    [InlineData("music", GameClips.MusicBpm, GameClips.MusicBars)]
    [InlineData("gamemusic", GameClips.GameMusicBpm, GameClips.GameMusicBars)]
    public void TheMusicLoopsOnWholeBarsAndItsEndJoinsItsStart(string name, int bpm, int bars)
    {
        var clip = ClipLibrary.Get(name);
        var s = clip.Samples;
        Assert.InRange(clip.Length, 12f, 32f);
        // Multiplied first and divided last, so integer division rounds only once. For example, 8
        // bars at 120 bpm and 44100 Hz give 705600 frames, or 16 s.
        Assert.Equal(bars * 4 * clip.SampleRate * 60 / bpm, clip.FrameCount); // whole 4/4 bars
        Assert.InRange(clip.Peak, 0.3f, 0.9f);
        Assert.InRange(Mean(s), -0.001, 0.001);

        // Across the seam the wave moves no more than it does between neighbouring samples on either side:
        // notes still ringing at the end carry on at the start.
        float seam = MathF.Abs(s[0] - s[^1]);
        float local = 0f;
        for (int i = 1; i < 256; i++)
            local = MathF.Max(local, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
        Assert.True(seam <= local * 1.5f, $"seam jump {seam} vs {local} nearby");
        // The last 441 samples are 10 ms at 44100 Hz.
        Assert.True(Rms(s[^441..]) > 0.01, "the loop fades out at its end");
    }

    private static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x;
        return sum / s.Length;
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    private static float MaxAbs(ReadOnlySpan<float> s)
    {
        float m = 0;
        foreach (float x in s) m = MathF.Max(m, MathF.Abs(x));
        return m;
    }

    /// <summary>Fundamental by autocorrelation: the first lag whose correlation comes close to the best,
    /// refined between samples by a parabola.</summary>
    private static double EstimatePitch(ReadOnlySpan<float> s, int rate)
    {
        // At 44100 Hz the lags run from 17 to 220 samples, so only pitches from about 200 to 2594
        // Hz can be found.
        int minLag = rate / 2500, maxLag = rate / 200;
        var r = new double[maxLag + 2];
        // One extra lag on each side gives every candidate two neighbours for the peak test and
        // the parabola.
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i + lag < s.Length; i++) sum += s[i] * s[i + lag];
            r[lag] = sum;
        }
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++) best = Math.Max(best, r[lag]);
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            // Multiples of the period correlate almost as well as the period itself. Taking the
            // first local peak within 90 % of the best, not the best one, avoids an answer an
            // octave too low.
            if (r[lag] < 0.9 * best || r[lag] < r[lag - 1] || r[lag] < r[lag + 1]) continue;
            // Neighbours 8 and 9 around a peak of 10 give a denominator of -3 and a shift of +1/6,
            // so lag 100 becomes 100.17: about 440.3 Hz instead of 441.
            double denom = r[lag - 1] - 2 * r[lag] + r[lag + 1];
            double shift = denom == 0 ? 0 : 0.5 * (r[lag - 1] - r[lag + 1]) / denom;
            return rate / (lag + shift);
        }
        // Reached when no lag in the range is a peak; the caller's ratio check then fails.
        return 0;
    }
}
