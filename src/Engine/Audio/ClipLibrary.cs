using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Every clip of the game by name. The game defines its clips at start-up, each with the code that
/// makes it (<see cref="Define"/>) or ready made (<see cref="Add"/>). A look-up never waits for a
/// sound to be made: it returns the clip at once (<see cref="AudioClip.IsReady"/> may still be
/// false) and has a worker thread make that one clip if nothing has started on it yet; a host can
/// start them all beside its start-up (<see cref="BeginMaking"/>). Whoever reads a clip's samples
/// waits for that clip alone, and <see cref="AudioSystem"/> decides what playing one still being
/// made does. Clips are shared by every runtime for the rest of the process. Safe to call from any thread.
/// </summary>
public static class ClipLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static AudioClip[] _all = [];
    private static int _version;
    private static int _batchLeft, _batchCount;
    private static long _batchStart;
    private static double _generationMs;
    private static volatile bool _held;

    /// <summary>
    /// Holds back the workers that a look-up or a play would set making a library clip, until the
    /// next <see cref="BeginMaking"/>. A windowed host holds them while it opens its first scene and
    /// draws its first frame: the menu music and the click sounds looked up then would otherwise be
    /// synthesized beside that frame, taking cores and setting off collections that pause it. A
    /// clip needed at once (read, or played where playing waits) is still made on demand.
    /// </summary>
    public static void HoldMaking() => _held = true;

    /// <summary>Whether library clips wait for <see cref="BeginMaking"/> before a worker makes them (see <see cref="HoldMaking"/>).</summary>
    public static bool IsMakingHeld => _held;

    /// <summary>Returned for a name that has no clip: 50 ms of silence.</summary>
    public static AudioClip Missing { get; } = new("missing", new float[AudioClip.DefaultSampleRate / 20]);

    /// <summary>Wall-clock milliseconds from each <see cref="BeginMaking"/> until the clips it started were all made, added up.</summary>
    public static double GenerationMs
    {
        get { lock (Gate) return _generationMs; }
    }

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

    /// <summary>The clip named <paramref name="name"/>, its making begun (see <see cref="Get"/>); false for an unknown name.</summary>
    public static bool TryGet(string name, out AudioClip clip)
    {
        bool found;
        lock (Gate) found = Clips.TryGetValue(name, out clip!);
        if (found) clip.BeginMaking();
        return found;
    }

    /// <summary>
    /// Defines the clip <paramref name="name"/>, made by <paramref name="make"/> once it is looked up
    /// (or by <see cref="BeginMaking"/>); replaces an earlier clip of that name for later look-ups.
    /// <paramref name="make"/> runs on a worker thread, so it must touch no game state.
    /// </summary>
    public static void Define(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        var clip = AudioClip.Deferred(name, make);
        clip.InLibrary = true;
        Put(clip);
    }

    /// <summary>Adds or replaces a clip under its own name.</summary>
    public static void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Put(clip);
    }

    private static void Put(AudioClip clip)
    {
        lock (Gate)
        {
            Clips[clip.Name] = clip;
            _all = Clips.Values.ToArray();
            _version++;
        }
    }

    /// <summary>Every clip held, each made first (waits for those still being made).</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get
        {
            EnsureGenerated();
            lock (Gate) return _all;
        }
    }

    /// <summary>Every clip held, made or not, without waiting (a backend uploads the ready ones ahead of use).
    /// The array is not changed afterwards: a clip defined later comes in a new one.</summary>
    public static AudioClip[] Snapshot
    {
        get { lock (Gate) return _all; }
    }

    /// <summary>Changes whenever a clip is defined or added (so whoever keeps a <see cref="Snapshot"/> can tell it is old).</summary>
    public static int Version
    {
        get { lock (Gate) return _version; }
    }

    /// <summary>
    /// Starts making, on worker threads, every defined clip nothing has started on yet, and returns at
    /// once; when they are all made the log says how long that took. A host calls it as early as it
    /// can, so that the sounds are there before anything plays them.
    /// </summary>
    public static void BeginMaking()
    {
        _held = false;
        var todo = new List<AudioClip>();
        lock (Gate)
        {
            foreach (var c in _all)
                if (!c.IsReady) todo.Add(c);
            if (todo.Count == 0) return;
            if (_batchLeft == 0)
            {
                _batchStart = Stopwatch.GetTimestamp();
                _batchCount = 0;
            }
            _batchLeft += todo.Count;
            _batchCount += todo.Count;
        }
        foreach (var c in todo)
            ThreadPool.UnsafeQueueUserWorkItem(static c => MadeInBatch(c), c, preferLocal: false);
    }

    private static void MadeInBatch(AudioClip clip)
    {
        clip.WaitUntilReady();
        int count;
        double ms;
        lock (Gate)
        {
            if (--_batchLeft > 0) return;
            ms = Stopwatch.GetElapsedTime(_batchStart).TotalMilliseconds;
            _generationMs += ms;
            count = _batchCount;
        }
        Log.Info($"audio: made {count} sounds in {ms:0} ms, beside the game");
    }

    /// <summary>Makes every defined clip not made yet and waits for them all (for tools and tests;
    /// the game looks up what it needs instead). A maker that fails leaves its clip silent, with one
    /// logged error.</summary>
    public static void EnsureGenerated()
    {
        AudioClip[] all;
        lock (Gate) all = _all;
        foreach (var c in all) c.BeginMaking();
        foreach (var c in all) c.WaitUntilReady();
    }
}
