namespace Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in [-1, 1], interleaved when it has more than one channel.
/// Clips are immutable once made, so one clip may be shared by every runtime and backend.
/// A looping voice repeats the whole clip, so a loop is made to join its end to its start.
///
/// A clip may also be handed out before its sound exists (<see cref="Deferred"/>): a music loop
/// takes tens of milliseconds to synthesize, and nobody should wait for it who does not need its
/// samples. Such a clip is made once, by whoever needs it first or by a worker thread
/// (<see cref="BeginMaking"/>); <see cref="IsReady"/> tells whether that has happened, and
/// reading what it sounds like (its samples, length, rate) waits for it. Safe to share between
/// threads.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private float[] _samples;
    private int _sampleRate;
    private int _channels;
    private int _frameCount;
    private Func<AudioClip>? _make;
    private int _claimed;
    private volatile bool _ready;
    private ManualResetEventSlim? _made;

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
        _sampleRate = sampleRate;
        _channels = channels;
        _frameCount = samples.Length / channels;
        _claimed = 1;
        _ready = true;
    }

    private AudioClip(string name, Func<AudioClip> make)
    {
        Name = name;
        _samples = [];
        _sampleRate = DefaultSampleRate;
        _channels = 1;
        _make = make;
        _made = new ManualResetEventSlim(false);
    }

    /// <summary>
    /// A clip named <paramref name="name"/> whose sound <paramref name="make"/> makes when it is
    /// first needed (it runs once, on whichever thread gets there first, so it must touch no game
    /// state). A maker that throws leaves the clip silent (50 ms), with one logged error.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, make);
    }

    public string Name { get; }

    /// <summary>Defined in <see cref="ClipLibrary"/>, whose hold on making applies to it.</summary>
    internal bool InLibrary { get; set; }

    /// <summary>Whether the sound exists yet (always, for a clip made from samples).</summary>
    public bool IsReady => _ready;

    /// <summary>Wall-clock milliseconds its maker took (0 for a clip made from samples or not made yet).</summary>
    public double MakeMs { get; private set; }

    public int SampleRate
    {
        get { WaitUntilReady(); return _sampleRate; }
    }

    public int Channels
    {
        get { WaitUntilReady(); return _channels; }
    }

    /// <summary>Frames (one sample per channel).</summary>
    public int FrameCount
    {
        get { WaitUntilReady(); return _frameCount; }
    }

    /// <summary>Interleaved samples.</summary>
    public ReadOnlySpan<float> Samples
    {
        get { WaitUntilReady(); return _samples; }
    }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length
    {
        get { WaitUntilReady(); return (float)_frameCount / _sampleRate; }
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            WaitUntilReady();
            float p = 0f;
            foreach (float s in _samples) p = MathF.Max(p, MathF.Abs(s));
            return p;
        }
    }

    /// <summary>Has a worker thread make the sound, unless that has begun already; returns at once.</summary>
    public void BeginMaking()
    {
        if (Volatile.Read(ref _claimed) != 0) return;
        // Held, the library's own batch makes it once the hold ends.
        if (InLibrary && ClipLibrary.IsMakingHeld) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => c.TryMake(), this, preferLocal: false);
    }

    /// <summary>Returns once the sound exists: makes it on this thread if nobody has started to,
    /// otherwise waits for the thread that is making it.</summary>
    public void WaitUntilReady()
    {
        if (_ready) return;
        if (!TryMake()) _made!.Wait();
    }

    /// <summary>Makes the sound if no other thread has claimed that; false when another one has.</summary>
    private bool TryMake()
    {
        if (Interlocked.CompareExchange(ref _claimed, 1, 0) != 0) return false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        AudioClip made;
        try
        {
            made = _make!();
            // Its sound, under this clip's name; the made object itself is dropped.
            made.WaitUntilReady();
        }
        catch (Exception e)
        {
            Log.Error($"audio: clip \"{Name}\" could not be made: {e.Message}");
            made = new AudioClip(Name, new float[DefaultSampleRate / 20]);
        }
        _samples = made._samples;
        _sampleRate = made._sampleRate;
        _channels = made._channels;
        _frameCount = made._frameCount;
        _make = null;
        MakeMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _ready = true;
        _made!.Set();
        return true;
    }

    public override string ToString() => _ready
        ? $"AudioClip \"{Name}\" ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)"
        : $"AudioClip \"{Name}\" (being made)";
}
