using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Every clip of the game by name. The built-in sounds (<see cref="Synth.Names"/>) are made on the
/// first look-up, all at once, and shared by every runtime for the rest of the process. Safe to
/// call from any thread.
/// </summary>
public static class ClipLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static AudioClip[] _all = [];
    private static bool _generated;

    /// <summary>Returned for a name that has no clip: 50 ms of silence.</summary>
    public static AudioClip Missing { get; } = new("missing", new float[AudioClip.DefaultSampleRate / 20]);

    /// <summary>Wall-clock milliseconds the built-in sounds took to make (0 until they are made).</summary>
    public static double GenerationMs { get; private set; }

    /// <summary>The clip named <paramref name="name"/>; for an unknown name, logs one error (once per name)
    /// and returns <see cref="Missing"/>, so a typo is heard as silence rather than a failure.</summary>
    public static AudioClip Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        lock (Gate)
        {
            if (Reported.Add(name)) Log.Error($"audio: no clip named \"{name}\"");
        }
        return Missing;
    }

    public static bool TryGet(string name, out AudioClip clip)
    {
        EnsureGenerated();
        lock (Gate) return Clips.TryGetValue(name, out clip!);
    }

    /// <summary>The clip for the <paramref name="brick"/>-th brick laid (0 first), climbing the scale and wrapping after <see cref="Synth.LayCount"/>.</summary>
    public static AudioClip Lay(int brick)
    {
        int k = brick % Synth.LayCount;
        if (k < 0) k += Synth.LayCount;
        return Get(Synth.LayName(k));
    }

    /// <summary>Adds or replaces a clip under its own name.</summary>
    public static void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureGenerated();
        lock (Gate)
        {
            Clips[clip.Name] = clip;
            _all = Clips.Values.ToArray();
        }
    }

    /// <summary>Every clip held, built-in ones included (a backend uploads these ahead of use).</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get
        {
            EnsureGenerated();
            lock (Gate) return _all;
        }
    }

    /// <summary>Makes the built-in sounds now, if not made yet (hosts call this at start-up so the first
    /// look-up in a level does not pay for it).</summary>
    public static void EnsureGenerated()
    {
        if (Volatile.Read(ref _generated)) return;
        lock (Gate)
        {
            if (_generated) return;
            long t0 = Stopwatch.GetTimestamp();
            var made = new AudioClip[Synth.Names.Count];
            // The music loop is most of the work; making the clips side by side keeps start-up short.
            Parallel.For(0, made.Length, i => made[i] = Synth.Create(Synth.Names[i]));
            foreach (var c in made) Clips.TryAdd(c.Name, c);
            _all = Clips.Values.ToArray();
            GenerationMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Volatile.Write(ref _generated, true);
        }
        Log.Info($"audio: made {Synth.Names.Count} sounds in {GenerationMs:0} ms");
    }
}
