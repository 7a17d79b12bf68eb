using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Building blocks for sounds made in code: enveloped sine partials
/// (glides, vibrato), seeded noise, simple filters and the final level and edge treatment.
/// Everything writes into a float buffer at <see cref="SampleRate"/>; nothing allocates per sample.
/// </summary>
public static class SynthKit
{
    public const int SampleRate = AudioClip.DefaultSampleRate;
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    /// <summary>One sine period plus a guard entry, for table look-up with linear interpolation
    /// (error below 1e-6, far cheaper than MathF.Sin over the ~10 M samples of a full set).</summary>
    private static readonly float[] Sine = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    public static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>sin(2π·phase) for a phase in turns, phase ≥ 0.</summary>
    public static float SinTurns(double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        return Sine[i] + (Sine[i + 1] - Sine[i]) * f;
    }

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>How one enveloped partial sounds. Times in seconds, frequencies in Hz.</summary>
    public record struct Tone
    {
        public double Freq;
        public float Amp;
        /// <summary>Linear rise from silence (keeps the onset click-free).</summary>
        public double Attack;
        /// <summary>Exponential decay time constant after the attack; 0 holds the level.</summary>
        public double Decay;
        /// <summary>How long the note is held before the release starts.</summary>
        public double Gate;
        /// <summary>Raised-cosine fade to silence after the gate.</summary>
        public double Release;
        /// <summary>Frequency reached after <see cref="Glide"/> seconds (exponential glide); 0 for none.</summary>
        public double FreqEnd;
        public double Glide;
        public double VibratoHz;
        /// <summary>Relative frequency swing of the vibrato (0.01 = ±1 %).</summary>
        public double VibratoDepth;
        public double VibratoDelay;
        /// <summary>Amplitude modulation: gain swings between 1 - depth and 1.</summary>
        public double TremoloHz;
        public float TremoloDepth;

        public Tone(double freq, float amp, double gate, double attack = 0.003, double decay = 0, double release = 0.03)
        {
            Freq = freq; Amp = amp; Gate = gate; Attack = attack; Decay = decay; Release = release;
        }

        public readonly double Duration => Gate + Release;

        /// <summary>The same envelope one partial up: frequency times <paramref name="ratio"/>,
        /// amplitude times <paramref name="gain"/>, decay times <paramref name="decayScale"/>.</summary>
        public readonly Tone Partial(double ratio, float gain, double decayScale = 1)
        {
            var t = this;
            t.Freq *= ratio;
            t.FreqEnd *= ratio;
            t.Amp *= gain;
            if (t.Decay > 0) t.Decay *= decayScale;
            return t;
        }
    }

    [ThreadStatic] private static float[]? _scratch;

    /// <summary>Adds <paramref name="tone"/> starting at <paramref name="start"/> seconds. With
    /// <paramref name="wrap"/> whatever runs past the end continues at the start (loops join seamlessly);
    /// otherwise it is cut.</summary>
    public static void Add(float[] buf, double start, in Tone tone, bool wrap = false)
    {
        int first = Frames(start);
        int count = Frames(tone.Duration);
        if (first + count <= buf.Length || !wrap)
        {
            Render(buf.AsSpan(first, Math.Max(0, Math.Min(count, buf.Length - first))), tone);
            return;
        }
        if (_scratch is null || _scratch.Length < count) _scratch = new float[Math.Max(count, SampleRate)];
        var tmp = _scratch.AsSpan(0, count);
        tmp.Clear();
        Render(tmp, tone);
        Mix(buf, first, tmp, wrap: true);
    }

    /// <summary>Adds <paramref name="tone"/> into <paramref name="dst"/> from its first frame, for as
    /// many frames as fit.</summary>
    public static void Render(Span<float> dst, in Tone tone)
    {
        int count = Math.Min(dst.Length, Frames(tone.Duration));
        int attack = Math.Max(1, Frames(tone.Attack));
        int gate = Frames(tone.Gate);
        int release = Math.Max(1, Frames(tone.Duration) - gate);
        const double dt = 1.0 / SampleRate;
        double decayStep = tone.Decay > 0 ? Math.Exp(-dt / tone.Decay) : 1.0;
        int glide = tone.FreqEnd > 0 && tone.Glide > 0 ? Math.Max(1, Frames(tone.Glide)) : 0;
        double glideStep = glide > 0 ? Math.Pow(tone.FreqEnd / tone.Freq, 1.0 / glide) : 1.0;
        bool modulated = (tone.VibratoHz > 0 && tone.VibratoDepth > 0) || (tone.TremoloHz > 0 && tone.TremoloDepth > 0);

        // Phase and increment in table entries, so the look-up needs no scaling.
        double inc = tone.Freq * dt * TableSize;
        double phase = 0, decay = tone.Amp;
        double invAttack = 1.0 / attack, invRelease = 0.5 / release;
        ref float table = ref MemoryMarshal.GetArrayDataReference(Sine);
        for (int i = 0; i < count; i++)
        {
            double env = decay;
            if (i < attack) env *= i * invAttack;
            else if (i >= gate) env *= 0.5 + 0.5 * SinTurns01(0.25 + (i - gate) * invRelease);
            double step = inc;
            if (modulated) Modulate(tone, i, ref env, ref step);

            int k = (int)phase;
            float a = Unsafe.Add(ref table, k);
            dst[i] += (float)(env * (a + (Unsafe.Add(ref table, k + 1) - a) * (phase - k)));

            phase += step;
            if (phase >= TableSize) phase -= TableSize;
            if (i < glide) inc *= glideStep;
            decay *= decayStep;
        }
    }

    private static void Modulate(in Tone tone, int i, ref double env, ref double step)
    {
        const double dt = 1.0 / SampleRate;
        if (tone.TremoloHz > 0) env *= 1 - tone.TremoloDepth * 0.5 * (1 - SinTurns(tone.TremoloHz * i * dt + 0.25));
        int delay = Frames(tone.VibratoDelay);
        if (tone.VibratoHz > 0 && i >= delay) step *= 1 + tone.VibratoDepth * SinTurns(tone.VibratoHz * (i - delay) * dt);
    }

    /// <summary>sin(2π·phase) for 0 ≤ phase &lt; 1 (no range reduction).</summary>
    private static float SinTurns01(double phase)
    {
        double p = phase * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        return Sine[i] + (Sine[i + 1] - Sine[i]) * f;
    }

    /// <summary>Adds a tone made of harmonic or inharmonic partials: (frequency ratio, gain, decay scale).</summary>
    public static void AddPartials(float[] buf, double start, in Tone fundamental, ReadOnlySpan<(double Ratio, float Gain, double DecayScale)> partials, bool wrap = false)
    {
        foreach (var (ratio, gain, decayScale) in partials)
        {
            var p = fundamental.Partial(ratio, gain, decayScale);
            if (p.Freq < SampleRate * 0.45) Add(buf, start, p, wrap);
        }
    }

    /// <summary>
    /// Renders each distinct (tone, timbre) once and mixes copies of it: a loop repeats the same
    /// notes many times, and mixing a copy costs a fraction of rendering it again.
    /// </summary>
    public sealed class Stamps
    {
        private readonly Dictionary<(Tone, (double, float, double)[]), float[]> _cache = new();

        public void Add(float[] buf, double start, in Tone tone, (double Ratio, float Gain, double DecayScale)[] partials, bool wrap)
        {
            if (!_cache.TryGetValue((tone, partials), out var stamp))
            {
                stamp = new float[Frames(tone.Duration)];
                AddPartials(stamp, 0, tone, partials);
                _cache[(tone, partials)] = stamp;
            }
            Mix(buf, Frames(start), stamp, wrap);
        }
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="buf"/> from frame <paramref name="first"/>, folding the overhang to the start with <paramref name="wrap"/>.</summary>
    public static void Mix(float[] buf, int first, ReadOnlySpan<float> src, bool wrap)
    {
        int direct = Math.Min(src.Length, buf.Length - first);
        for (int i = 0; i < direct; i++) buf[first + i] += src[i];
        if (!wrap) return;
        for (int i = direct, at = 0; i < src.Length; i++, at++) buf[at] += src[i];
    }

    /// <summary>Deterministic white noise in [-1, 1] (xorshift32): the only "random" source of the sounds.</summary>
    public struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777215f) - 1f;
        }
    }

    /// <summary>
    /// Adds a burst of filtered noise: a state-variable filter (low-pass or band-pass) whose cut-off
    /// glides exponentially from <paramref name="cutoffStart"/> to <paramref name="cutoffEnd"/>, shaped
    /// by the amplitude envelope of <paramref name="env"/> (its frequency fields are unused).
    /// </summary>
    public static void AddNoise(float[] buf, double start, in Tone env, uint seed, double cutoffStart, double cutoffEnd,
        bool bandPass, double q = 0.7, bool wrap = false)
    {
        int n = buf.Length;
        int first = Frames(start);
        int count = Frames(env.Duration);
        int attack = Math.Max(1, Frames(env.Attack));
        int gate = Frames(env.Gate);
        int release = Math.Max(1, count - gate);
        double decayStep = env.Decay > 0 ? Math.Exp(-1.0 / (env.Decay * SampleRate)) : 1.0;
        double cutStep = Math.Pow(cutoffEnd / cutoffStart, 1.0 / Math.Max(1, count));
        double damp = 1.0 / q;
        var noise = new Noise(seed);
        double low = 0, band = 0, cutoff = cutoffStart, decay = 1;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= n)
            {
                if (!wrap) break;
                at %= n;
            }
            // Chamberlin state-variable filter; stable while f stays well below 1.
            double f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, SampleRate / 6.0) / SampleRate);
            double high = noise.Next() - low - damp * band;
            band += f * high;
            low += f * band;
            double env0 = decay * env.Amp;
            if (i < attack) env0 *= (double)i / attack;
            if (i >= gate) env0 *= 0.5 * (1 + Math.Cos(Math.PI * (i - gate) / release));
            buf[at] += (float)(env0 * (bandPass ? band : low));
            cutoff *= cutStep;
            decay *= decayStep;
        }
    }

    /// <summary>
    /// Turns a raw one-shot render into a clip: removes DC (a gentle 20 Hz high-pass), scales the
    /// peak to <paramref name="peak"/>, and fades the first 1.5 ms and last 6 ms so both ends are
    /// exactly silent (no clicks when a voice starts or stops).
    /// </summary>
    public static AudioClip FinishOneShot(string name, float[] buf, float peak)
    {
        double r = Math.Exp(-2 * Math.PI * 20.0 / SampleRate);
        double prevX = 0, y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            y = x - prevX + r * y;
            prevX = x;
            buf[i] = (float)y;
        }
        FadeEdges(buf, Frames(0.0015), Frames(0.006));
        RemoveMean(buf, windowed: true);
        Normalize(buf, peak);
        return new AudioClip(name, buf);
    }

    /// <summary>Turns a loop render (made with wrap) into a looping clip: mean removed (keeps it
    /// exactly periodic), peak scaled, no fades.</summary>
    public static AudioClip FinishLoop(string name, float[] buf, float peak)
    {
        RemoveMean(buf, windowed: false);
        Normalize(buf, peak);
        return new AudioClip(name, buf);
    }

    private static void FadeEdges(float[] buf, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, buf.Length / 2);
        fadeOut = Math.Min(fadeOut, buf.Length / 2);
        for (int i = 0; i < fadeIn; i++) buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        for (int i = 0; i < fadeOut; i++) buf[buf.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
    }

    /// <summary>Removes the mean. Windowed: subtracts it shaped by a Hann window so the silent ends stay silent.</summary>
    private static void RemoveMean(float[] buf, bool windowed)
    {
        int n = buf.Length;
        if (n < 2) return;
        if (!windowed)
        {
            double sum = 0;
            foreach (float s in buf) sum += s;
            float mean = (float)(sum / n);
            for (int i = 0; i < n; i++) buf[i] -= mean;
            return;
        }
        // Subtract c·w(i) with c chosen so the sum becomes zero: c = Σx / Σw.
        double sx = 0, sw = 0;
        for (int i = 0; i < n; i++)
        {
            sx += buf[i];
            sw += Hann(i, n);
        }
        double c = sx / sw;
        for (int i = 0; i < n; i++) buf[i] -= (float)(c * Hann(i, n));
    }

    private static double Hann(int i, int n) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));

    private static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }
}
