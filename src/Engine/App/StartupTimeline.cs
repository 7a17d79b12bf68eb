using System.Diagnostics;
using System.Text;

namespace Engine.App;

/// <summary>
/// Marks on the way from process start to the first frame on screen, for finding what start-up
/// waits for. Off unless the environment variable <see cref="Variable"/> is set (to anything but
/// "0"); then the marks go to standard error as one block when <see cref="Print"/> is called (the
/// game does at exit), with milliseconds since the process started, the thread and the name.
/// A mark when off costs one flag test.
/// </summary>
public static class StartupTimeline
{
    /// <summary>The environment variable that turns the timeline on.</summary>
    public const string Variable = "STARTUP_TIMELINE";

    private static readonly object Gate = new();
    private static readonly List<(long Stamp, int Thread, string Name)> Marks = new();
    private static bool _printed;

    /// <summary>Whether marks are kept.</summary>
    public static bool Enabled { get; } = IsOn(Environment.GetEnvironmentVariable(Variable));

    // Taken when the class is first used (at the first mark): the offset of that moment from the
    // process's start is read once, from the operating system's start time, to the nearest 10 ms
    // or so (only when on: asking for it costs a few milliseconds).
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static readonly double OriginSinceProcessStartMs = Enabled ? SinceProcessStart() : 0;

    internal static bool IsOn(string? value) => !string.IsNullOrEmpty(value) && value != "0";

    /// <summary>Keeps a mark named <paramref name="name"/> for now, on this thread.</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (!_printed) Marks.Add((now, Environment.CurrentManagedThreadId, name));
        }
    }

    /// <summary>Writes the marks kept so far to standard error, once; later marks are dropped.</summary>
    public static void Print()
    {
        if (!Enabled) return;
        string text;
        lock (Gate)
        {
            if (_printed) return;
            _printed = true;
            text = Format(Marks, Origin, OriginSinceProcessStartMs, Stopwatch.Frequency);
        }
        Console.Error.Write(text);
    }

    internal static string Format(IReadOnlyList<(long Stamp, int Thread, string Name)> marks, long origin, double originMs, long frequency)
    {
        var sb = new StringBuilder();
        sb.Append("start-up timeline (ms since process start, thread, mark):\n");
        var sorted = new List<(long Stamp, int Thread, string Name)>(marks);
        sorted.Sort(static (a, b) => a.Stamp.CompareTo(b.Stamp));
        foreach (var m in sorted)
        {
            double ms = originMs + (m.Stamp - origin) * 1000.0 / frequency;
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"  {ms,8:0.0}  t{m.Thread,-3} {m.Name}\n");
        }
        return sb.ToString();
    }

    private static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            double ms = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
            return ms >= 0 ? ms : 0;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
