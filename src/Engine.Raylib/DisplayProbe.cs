using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Tells whether a window can be opened here, before raylib tries: on Linux without a
/// reachable X server, window creation crashes the process inside the native library.
/// The X library stays loaded after a display was found: the window library loads it next,
/// and would otherwise map and link it afresh.
/// </summary>
public static class DisplayProbe
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why.</summary>
    public static bool IsUsable(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display (DISPLAY is not set)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            reason = "no display library (libX11.so.6 is missing)";
            return false;
        }
        bool usable = false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
            {
                reason = "no display library (libX11.so.6 lacks XOpenDisplay)";
                return false;
            }
            unsafe
            {
                nint conn = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
                if (conn == 0)
                {
                    reason = $"cannot connect to the display \"{display}\"";
                    return false;
                }
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(conn);
            }
            usable = true;
            return true;
        }
        finally
        {
            if (!usable) NativeLibrary.Free(x11);
        }
    }
}
