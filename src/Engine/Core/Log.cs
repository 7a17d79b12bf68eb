namespace Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: every line goes to the console (stderr for warnings and errors) and, once
/// <see cref="OpenFile"/> has been called, to a log file as well. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Lines written since start, per level; tests read these to check that something was reported.</summary>
    public static int InfoCount { get; private set; }
    public static int WarningCount { get; private set; }
    public static int ErrorCount { get; private set; }

    /// <summary>When false, lines go only to the file and to <see cref="Listener"/> (tests keep the console quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Sees every line after it is written; tests use it to assert on log output.</summary>
    public static Action<LogLevel, string>? Listener { get; set; }

    /// <summary>Engine-side watchers (a test host counting errors), kept apart from <see cref="Listener"/>
    /// so that a test replacing the listener does not blind them.</summary>
    internal static event Action<LogLevel, string>? Watchers;

    /// <summary>Appends every following line to <paramref name="path"/> (the folder is created).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warn] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        lock (Gate)
        {
            switch (level)
            {
                case LogLevel.Info: InfoCount++; break;
                case LogLevel.Warning: WarningCount++; break;
                default: ErrorCount++; break;
            }
            if (ToConsole)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine($"[{tag}] {message}");
            }
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{tag}] {message}");
        }
        // The listener is outside code and logging runs inside the engine's own catch blocks:
        // a listener that throws must not carry the failure on to the player.
        try
        {
            Watchers?.Invoke(level, message);
            Listener?.Invoke(level, message);
        }
        catch (Exception e) { Console.Error.WriteLine($"[error] log listener failed: {e}"); }
    }
}
