namespace Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in [-1, 1], interleaved when it has more than one channel.
/// Clips are immutable once made, so one clip may be shared by every runtime and backend.
/// A looping voice repeats the whole clip, so a loop is made to join its end to its start.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    /// <param name="samples">Interleaved samples; the clip keeps this array, so do not change it afterwards.</param>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "must be 1 or 2");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Frames (one sample per channel).</summary>
    public int FrameCount { get; }
    /// <summary>Interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;
    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (float s in _samples) p = MathF.Max(p, MathF.Abs(s));
            return p;
        }
    }

    public override string ToString() => $"AudioClip \"{Name}\" ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
