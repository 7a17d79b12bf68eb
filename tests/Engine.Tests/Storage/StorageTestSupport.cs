using Engine;

namespace Engine.Tests.Storage;

/// <summary>A fresh folder under the temp directory, deleted with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }
}

/// <summary>
/// Collects the log lines that mention <c>filter</c> (tests pass their own temp folder, so lines of
/// other tests are ignored). Log.Listener is one global slot, so the tests that use this run in
/// <see cref="SerialLogCollection"/>, after and apart from every parallel test.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string _filter;
    private readonly Action<LogLevel, string>? _previous;
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public LogCapture(string filter)
    {
        _filter = filter;
        _previous = Log.Listener;
        Log.Listener = OnLine;
    }

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    private void OnLine(LogLevel level, string line)
    {
        if (line.Contains(_filter, StringComparison.Ordinal))
            lock (_lines) _lines.Add((level, line));
    }

    public void Dispose() => Log.Listener = _previous;
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialLogCollection
{
    public const string Name = "Storage: tests that read the global log";
}
