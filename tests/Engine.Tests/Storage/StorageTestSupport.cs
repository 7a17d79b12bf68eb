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

/// <summary>
/// Makes a file or folder refuse writes until disposed. Root ignores permission bits, so as root
/// this sets the immutable attribute (chattr +i), which root's writes honour too.
/// </summary>
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    public ReadOnlyPath(string path)
    {
        _path = path;
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("read-only files are made the Unix way");
        _mode = File.GetUnixFileMode(path);
        if (Environment.IsPrivilegedProcess)
            Chattr("+i");
        else
            File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
    }

    public void Dispose()
    {
        if (Environment.IsPrivilegedProcess)
            Chattr("-i");
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_path, _mode);
    }

    private void Chattr(string flag)
    {
        var start = new System.Diagnostics.ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(flag);
        start.ArgumentList.Add(_path);
        using var p = System.Diagnostics.Process.Start(start)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"chattr {flag} {_path} failed (the test needs a file system with file attributes, such as ext4): {error}");
    }
}
