namespace Engine.App;

/// <summary>
/// Work a game wants done ahead, off the main thread, while a windowed host opens its window
/// (which takes hundreds of milliseconds in the window library): reading the data files the first
/// scene reads, building what its first frame shows, so the first frame finds them in the caches.
/// Only ever a speed-up: a warm-up must be safe on any thread and beside the main thread, and
/// leave nothing behind that the game depends on, for headless runs and tests never run them. One
/// that throws is ignored; the real use meets the same fault and reports it. Each runs once per process.
/// </summary>
public static class WarmUps
{
    private static readonly object Gate = new();
    private static readonly List<(string Name, Action Work)> Waiting = new();
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal);

    /// <summary>Adds a warm-up under <paramref name="name"/>; a name already given is ignored, so start-up code may run again.</summary>
    public static void Add(string name, Action work)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(work);
        lock (Gate)
        {
            if (Known.Add(name)) Waiting.Add((name, work));
        }
    }

    /// <summary>Starts every warm-up not run yet on worker threads, side by side, and returns at once.</summary>
    public static void BeginAll()
    {
        (string Name, Action Work)[] todo;
        lock (Gate)
        {
            todo = Waiting.ToArray();
            Waiting.Clear();
        }
        foreach (var w in todo)
            ThreadPool.UnsafeQueueUserWorkItem(static w => Run(w), w, preferLocal: false);
    }

    /// <summary>Runs every warm-up not run yet, here and now, and returns when they are done (for tests).</summary>
    public static void RunAll()
    {
        (string Name, Action Work)[] todo;
        lock (Gate)
        {
            todo = Waiting.ToArray();
            Waiting.Clear();
        }
        foreach (var w in todo) Run(w);
    }

    private static void Run((string Name, Action Work) w)
    {
        if (StartupTimeline.Enabled) StartupTimeline.Mark("warm-up: " + w.Name);
        try { w.Work(); }
        catch (Exception)
        {
            // Left to the real use, which reports it where it belongs.
        }
        if (StartupTimeline.Enabled) StartupTimeline.Mark("warm-up done: " + w.Name);
    }
}
