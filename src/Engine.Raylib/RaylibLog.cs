using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Sends raylib's own messages through the game's log (stderr and game.log, our format)
/// instead of raylib's printf to stdout, where they landed next to the STATS line. While a
/// thread's <see cref="Hold"/> is on, that thread's lines are kept back so a step that reports
/// its failure itself (no sound card) says it once; <see cref="Release"/> drops or writes them.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;
    [ThreadStatic] private static List<(LogLevel Level, string Text)>? _held;

    /// <summary>Routes raylib's messages (warnings and worse) to <see cref="Log"/>; call before the window opens.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_installed) return;
        Raylib.SetTraceLogCallback(&OnMessage);
        _installed = true;
    }

    /// <summary>Keeps raylib's lines from this thread back until <see cref="Release"/>.</summary>
    public static void Hold() => _held = new List<(LogLevel, string)>();

    /// <summary>Ends this thread's hold: writes the kept lines, or drops them when the caller already reported the failure.</summary>
    public static void Release(bool drop)
    {
        var held = _held;
        _held = null;
        if (held is null || drop) return;
        foreach (var (level, text) in held) Log.Write(level, text);
    }

    /// <summary>The line our log gets for a raylib message of <paramref name="level"/> (null: not worth a line).</summary>
    internal static (LogLevel Level, string Text)? Translate(TraceLogLevel level, string message)
    {
        LogLevel? ours = level switch
        {
            TraceLogLevel.Warning => LogLevel.Warning,
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Info => LogLevel.Info,
            _ => null,
        };
        if (ours is null) return null;
        return (ours.Value, "raylib: " + message.TrimEnd());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Native code calls in here: nothing may escape back into it.
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (Translate((TraceLogLevel)level, message) is not { } line) return;
            if (_held is { } held) { held.Add(line); return; }
            Log.Write(line.Level, line.Text);
        }
        catch (Exception)
        {
            // A message we cannot format is not worth a crash.
        }
    }
}
