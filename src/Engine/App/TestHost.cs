namespace Engine.App;

/// <summary>
/// Runs a scene headless for tests: a fresh runtime, a seeded random source, a temporary data
/// folder, frame stepping and object look-ups. Dispose ends the runtime and deletes the data folder.
///
/// A hook that throws is logged and the frame goes on, which is right for players but would let a
/// test pass while the game logs errors. So every error line logged while the host lives counts:
/// a test that provokes errors says how many (<c>expectedErrors</c> or <see cref="ExpectErrors"/>);
/// one error more than that fails the test at the frame that logged it, and a different count
/// fails it on dispose.
/// </summary>
public sealed class TestHost : IDisposable
{
    private const int ErrorLinesKept = 8;

    private readonly bool _ownsDataDir;
    private readonly List<string> _errorLines = new();
    private int _errors;
    private int _expectedErrors;
    private bool _reported;
    private bool _disposed;

    public TestHost(BuildList build, string scene, int seed = 1, string? dataDir = null, float frameTime = 1f / 60f, int expectedErrors = 0)
    {
        Log.ToConsole = false;
        Application.ResetQuit();
        Application.IsHeadless = true;
        Rng.Seed(seed);
        _expectedErrors = expectedErrors;
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.Watchers += OnLogLine;
        try
        {
            Storage.Prefs.Open(DataDir);
            Runtime = new Runtime(build);
            Host = new HeadlessHost(Runtime, frameTime);
            Configure?.Invoke(this);
            Runtime.LoadSceneNow(scene);
            CheckErrors(false);
        }
        catch
        {
            Release();
            throw;
        }
    }

    /// <summary>Called on every new host before its first scene loads (a game's tests wire their services here).</summary>
    public static Action<TestHost>? Configure { get; set; }

    public Runtime Runtime { get; } = null!;
    public HeadlessHost Host { get; } = null!;
    public string DataDir { get; }
    public Clock Clock => Runtime.Clock;

    /// <summary>Error lines logged since this host was made.</summary>
    public int ErrorCount => Volatile.Read(ref _errors);

    /// <summary>Says that the test provokes exactly <paramref name="count"/> error lines over the host's
    /// whole life (those already logged included).</summary>
    public TestHost ExpectErrors(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _expectedErrors = count;
        return this;
    }

    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            CheckErrors(false);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f)));

    /// <summary>Steps until <paramref name="condition"/> holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            CheckErrors(false);
        }
        return condition();
    }

    public GameObject? Find(string name)
    {
        var all = Runtime.FindAllByName(name);
        return all.Count > 0 ? all[0] : null;
    }

    public GameObject Get(string name) => Find(name) ?? throw new InvalidOperationException($"no object named \"{name}\"");

    public T? FindComponent<T>() where T : Component => Runtime.FindObjectOfType<T>();

    public void Dispose()
    {
        if (_disposed) return;
        Release();
        CheckErrors(true);
    }

    private void Release()
    {
        _disposed = true;
        // Ended as a process ends: every object's destroy hook runs (and its errors count), so
        // nothing of this host stays subscribed to the game's static events for the next one.
        if (Host is not null && !Runtime.IsDisposed)
        {
            Runtime.MakeCurrent();
            Runtime.DestroyAll();
        }
        Log.Watchers -= OnLogLine;
        Host?.Dispose();
        Storage.Prefs.Close();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void OnLogLine(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        Interlocked.Increment(ref _errors);
        lock (_errorLines)
            if (_errorLines.Count < ErrorLinesKept) _errorLines.Add(message);
    }

    /// <summary>Fails once: while running when there are more errors than expected, at the end when the count differs.</summary>
    private void CheckErrors(bool atEnd)
    {
        int n = ErrorCount;
        if (_reported || n == _expectedErrors || (!atEnd && n < _expectedErrors)) return;
        _reported = true;
        string lines;
        lock (_errorLines) lines = string.Join("\n", _errorLines.Select(l => "  " + l));
        throw new LoggedErrorsException(
            $"{n} error line(s) logged, the test expects {_expectedErrors}" + (lines.Length > 0 ? ":\n" + lines : ""));
    }
}

/// <summary>A test host saw a different number of error lines than its test expects.</summary>
public sealed class LoggedErrorsException(string message) : Exception(message);
