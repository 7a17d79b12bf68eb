using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Every clip of the game by name. The game defines its clips at start-up, each with the code that
/// makes it (<see cref="Define"/>) or ready made (<see cref="Add"/>); clips still to be made are made
/// together on the next look-up (or <see cref="EnsureGenerated"/>), side by side, and shared by every
/// runtime for the rest of the process. Safe to call from any thread.
/// </summary>
public static class ClipLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<AudioClip>> Pending = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static AudioClip[] _all = [];
    private static bool _hasPending;

    /// <summary>Returned for a name that has no clip: 50 ms of silence.</summary>
    public static AudioClip Missing { get; } = new("missing", new float[AudioClip.DefaultSampleRate / 20]);

    /// <summary>Wall-clock milliseconds spent making defined clips so far.</summary>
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

    /// <summary>
    /// Defines the clip <paramref name="name"/>, made by <paramref name="make"/> with the other pending
    /// clips at the next look-up; replaces an earlier clip of that name. <paramref name="make"/> may run
    /// on a worker thread, so it must touch no game state.
    /// </summary>
    public static void Define(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (Gate)
        {
            Pending[name] = make;
            Volatile.Write(ref _hasPending, true);
        }
    }

    /// <summary>Adds or replaces a clip under its own name.</summary>
    public static void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (Gate)
        {
            Pending.Remove(clip.Name);
            Clips[clip.Name] = clip;
            _all = Clips.Values.ToArray();
        }
    }

    /// <summary>Every clip held, pending ones made first (a backend uploads these ahead of use).</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get
        {
            EnsureGenerated();
            lock (Gate) return _all;
        }
    }

    /// <summary>Makes the defined clips not made yet (hosts call this at start-up so the first
    /// look-up in a level does not pay for it). A maker that fails leaves its name silent, with one
    /// logged error.</summary>
    public static void EnsureGenerated()
    {
        if (!Volatile.Read(ref _hasPending)) return;
        int count;
        double ms;
        lock (Gate)
        {
            if (!_hasPending) return;
            long t0 = Stopwatch.GetTimestamp();
            var work = Pending.ToArray();
            var made = new AudioClip[work.Length];
            var errors = new string?[work.Length];
            // A music loop can be most of the start-up work; making the clips side by side keeps it short.
            Parallel.For(0, work.Length, i =>
            {
                try { made[i] = work[i].Value(); }
                catch (Exception e)
                {
                    made[i] = Missing;
                    errors[i] = $"audio: clip \"{work[i].Key}\" could not be made: {e.Message}";
                }
            });
            for (int i = 0; i < work.Length; i++)
            {
                Clips[work[i].Key] = made[i];
                if (errors[i] is { } error) Log.Error(error);
            }
            Pending.Clear();
            _all = Clips.Values.ToArray();
            ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            GenerationMs += ms;
            count = work.Length;
            Volatile.Write(ref _hasPending, false);
        }
        Log.Info($"audio: made {count} sounds in {ms:0} ms");
    }
}
