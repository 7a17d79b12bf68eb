namespace Engine.App;

/// <summary>
/// Runs a scene headless for tests: a fresh runtime, a seeded random source, a temporary data
/// folder, frame stepping and object look-ups. Dispose deletes the data folder.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly bool _ownsDataDir;

    public TestHost(BuildList build, string scene, int seed = 1, string? dataDir = null, float frameTime = 1f / 60f)
    {
        Log.ToConsole = false;
        Application.ResetQuit();
        Application.IsHeadless = true;
        Rng.Seed(seed);
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Storage.Prefs.Open(DataDir);
        Runtime = new Runtime(build);
        Host = new HeadlessHost(Runtime, frameTime);
        Configure?.Invoke(this);
        Runtime.LoadSceneNow(scene);
    }

    /// <summary>Called on every new host before its first scene loads (a game's tests wire their services here).</summary>
    public static Action<TestHost>? Configure { get; set; }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public Clock Clock => Runtime.Clock;

    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) Host.Step();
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
        Storage.Prefs.Close();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
