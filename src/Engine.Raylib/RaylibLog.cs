using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Sends raylib's own messages through the game's log (stderr and game.log, our format)
/// instead of raylib's printf to stdout, where they landed next to the STATS line. While
/// <see cref="Hold"/> is on, lines are kept back so a step that reports its failure itself
/// (no sound card) says it once; <see cref="Release"/> drops or writes them.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;
    private static bool _holding;
    private static readonly List<(LogLevel Level, string Text)> Held = new();

    /// <summary>Routes raylib's messages (warnings and worse) to <see cref="Log"/>; call before the window opens.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_installed) return;
        Raylib.SetTraceLogCallback(&OnMessage);
        _installed = true;
    }

    /// <summary>Keeps raylib's lines back until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (Held) _holding = true;
    }

    /// <summary>Ends a hold: writes the kept lines, or drops them when the caller already reported the failure.</summary>
    public static void Release(bool drop)
    {
        lock (Held)
        {
            _holding = false;
            if (!drop) foreach (var (level, text) in Held) Log.Write(level, text);
            Held.Clear();
        }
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
            lock (Held)
            {
                if (_holding) { Held.Add(line); return; }
            }
            Log.Write(line.Level, line.Text);
        }
        catch (Exception)
        {
            // A message we cannot format is not worth a crash.
        }
    }
}
