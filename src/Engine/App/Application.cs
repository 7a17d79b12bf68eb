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

    private static NetworkReachability DefaultReachability()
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
    /// never through a shell. Only http, https and market links are opened.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Log.Warning($"refused to open link \"{url}\"");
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

    /// <summary>Asked to vibrate for a number of milliseconds (a camera shake on the desktop).</summary>
    public static event Action<int>? VibrationRequested;

    public static void Vibrate(int milliseconds) => VibrationRequested?.Invoke(milliseconds);
}
