using System.Diagnostics;

namespace Engine.App;

/// <summary>Where the game runs.</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }

/// <summary>Whether the internet can be reached.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Application services: identity, platform, network, links, quitting, vibration.</summary>
public static class Application
{
    /// <summary>The package identifier of the game.</summary>
    public static string Identifier { get; set; } = "com.example.game";
    public static string ProductName { get; set; } = "Game";
    /// <summary>The TTF under Resources that windowed hosts draw text with (UI and 3D labels), e.g.
    /// "fonts/Main.ttf"; null: the window library's built-in font. Read when a window opens.</summary>
    public static string? FontFile { get; set; }
    public static RuntimePlatform Platform { get; set; } = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public static bool IsHeadless { get; set; }

    /// <summary>Set by <see cref="Quit"/>; hosts end their loop when they see it.</summary>
    public static bool QuitRequested { get; private set; }
    public static void Quit() => QuitRequested = true;
    /// <summary>For hosts that start a fresh run in the same process (tests).</summary>
    public static void ResetQuit() => QuitRequested = false;

    /// <summary>Overridable check of the network, so tests can take it offline.</summary>
    public static Func<NetworkReachability> ReachabilityProbe { get; set; } = DefaultReachability;

    public static NetworkReachability InternetReachability
    {
        get
        {
            try { return ReachabilityProbe(); }
            catch (Exception) { return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>Seconds between two reads of the network interfaces by the watcher thread.</summary>
    public const int ReachabilityRefreshSeconds = 2;

    // The interface list costs tens of kilobytes and a walk through the system's files each read:
    // it is read once on first use, then by a background thread, and a check returns the last answer.
    private static volatile int _reachability = -1;
    private static Thread? _reachabilityWatcher;
    private static readonly object ReachabilityLock = new();

    internal static NetworkReachability DefaultReachability()
    {
        int known = _reachability;
        if (known >= 0) return (NetworkReachability)known;
        var now = ReadInterfaces();
        _reachability = (int)now;
        StartReachabilityWatcher(readFirst: false);
        return now;
    }

    /// <summary>
    /// Starts the watcher thread now with a first read of the network interfaces, so the first
    /// check (a level's first frame: tens of milliseconds of reading the system's files) finds
    /// the answer ready. A check made before that read ends reads for itself, as without this.
    /// </summary>
    public static void PrefetchReachability() => StartReachabilityWatcher(readFirst: true);

    private static void StartReachabilityWatcher(bool readFirst)
    {
        lock (ReachabilityLock)
        {
            if (_reachabilityWatcher is not null) return;
            _reachabilityWatcher = new Thread(readFirst ? WatchReachabilityReadingFirst : WatchReachability) { IsBackground = true, Name = "network watch" };
            _reachabilityWatcher.Start();
        }
    }

    private static void WatchReachabilityReadingFirst()
    {
        ReadIntoCache();
        WatchReachability();
    }

    private static void WatchReachability()
    {
        while (true)
        {
            Thread.Sleep(ReachabilityRefreshSeconds * 1000);
            ReadIntoCache();
        }
    }

    private static void ReadIntoCache()
    {
        NetworkReachability now;
        try { now = ReadInterfaces(); }
        catch (Exception) { now = NetworkReachability.NotReachable; }
        _reachability = (int)now;
    }

    private static NetworkReachability ReadInterfaces()
    {
        foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
        {
            if (ni.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
            if (ni.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Loopback) continue;
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return NetworkReachability.NotReachable;
    }

    /// <summary>Replaced in tests to record what would be opened.</summary>
    public static Action<string>? UrlOpenerOverride { get; set; }

    /// <summary>
    /// Opens a link with the desktop's fixed opener program; the URL is passed as one argument and
    /// never through a shell. Only http, https and market links are opened, and only as plain text:
    /// control characters, spaces, bidirectional marks and other invisible characters (which can
    /// make a link look like another, or act on a terminal) are refused. A refused link is logged
    /// with at most <see cref="MaxLoggedUrlLength"/> of its characters, made printable.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (url is null)
        {
            Log.Warning("refused to open link: there is no link");
            return false;
        }
        string? problem = UnsafeCharacter(url);
        if (problem is null && (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market")))
            problem = "only http, https and market links are opened";
        if (problem is not null)
        {
            string shown = Printable(url, out bool cut);
            Log.Warning($"refused to open link \"{shown}\"{(cut ? $" (the first {shown.Length} of {url.Length} characters)" : "")}: {problem}");
            return false;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            if (UrlOpenerOverride is not null) { UrlOpenerOverride(url); return true; }
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            Log.Warning($"cannot open link: {opener} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>How much of a refused link its log line shows.</summary>
    public const int MaxLoggedUrlLength = 200;

    private static string? UnsafeCharacter(string url)
    {
        for (int i = 0; i < url.Length; i++)
        {
            char c = url[i];
            if (char.IsControl(c)) return $"it holds a control character (U+{(int)c:X4}) at index {i}";
            if (char.IsHighSurrogate(c) && i + 1 < url.Length && char.IsLowSurrogate(url[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return $"it holds a lone surrogate at index {i}";
            if (char.IsWhiteSpace(c)) return $"it holds a space (U+{(int)c:X4}) at index {i}";
            if (IsBidiMark(c)) return $"it holds a bidirectional mark (U+{(int)c:X4}) at index {i}";
            if (char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format)
                return $"it holds an invisible character (U+{(int)c:X4}) at index {i}";
        }
        return null;
    }

    private static bool IsBidiMark(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>The start of a link as log text: anything unprintable as a \uXXXX escape, at most <see cref="MaxLoggedUrlLength"/> characters.</summary>
    private static string Printable(string url, out bool cut)
    {
        var text = new System.Text.StringBuilder(Math.Min(url.Length, MaxLoggedUrlLength));
        cut = false;
        for (int i = 0; i < url.Length; i++)
        {
            char c = url[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < url.Length && char.IsLowSurrogate(url[i + 1]);
            string piece = pair ? url.Substring(i, 2)
                : char.IsControl(c) || char.IsSurrogate(c) || IsBidiMark(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format
                    ? $"\\u{(int)c:x4}" : c.ToString();
            if (text.Length + piece.Length > MaxLoggedUrlLength)
            {
                cut = true;
                break;
            }
            text.Append(piece);
            if (pair) i++;
        }
        return text.ToString();
    }

    /// <summary>Asked to vibrate for a number of milliseconds (a camera shake on the desktop).</summary>
    public static event Action<int>? VibrationRequested;

    public static void Vibrate(int milliseconds) => VibrationRequested?.Invoke(milliseconds);
}
