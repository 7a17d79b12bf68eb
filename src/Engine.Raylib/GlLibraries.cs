using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Loads the system's GL libraries ahead, on a worker, while the main thread sets up the window's
/// display connection: on Linux with Mesa the driver (with the LLVM it links) is tens of
/// megabytes to map, link and initialise, and the window library would otherwise load it on the
/// main thread in the middle of opening the window (measured under a virtual display: about 40 ms
/// of the window's opening). What is loaded here stays loaded, as it would once the window has a
/// GL context; a library that is missing is skipped (the window library then reports what it
/// lacks, as before). Elsewhere it does nothing.
/// </summary>
public static class GlLibraries
{
    /// <summary>Mesa's GL vendor library behind the GL dispatch library of most Linux desktops.</summary>
    private const string MesaGlx = "libGLX_mesa.so.0";

    /// <summary>
    /// Mesa's software driver: in Mesa's builds every hardware driver of a folder is the same file
    /// under other names (hard links), so loading this one brings in the code the window then uses
    /// on a GPU as well.
    /// </summary>
    private const string MesaDriver = "swrast_dri.so";

    /// <summary>Loads what it can and returns; safe on any thread, before or beside the window opening.</summary>
    public static void Preload()
    {
        if (!OperatingSystem.IsLinux()) return;
        NativeLibrary.TryLoad("libGL.so.1", out _);
        if (!NativeLibrary.TryLoad(MesaGlx, out _)) return;
        if (MesaDriverPath(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), DefaultDriverFolders, File.Exists) is { } driver)
            NativeLibrary.TryLoad(driver, out _);
    }

    /// <summary>Where Mesa looks for its drivers when LIBGL_DRIVERS_PATH does not say.</summary>
    internal static readonly string[] DefaultDriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    ];

    /// <summary>
    /// The Mesa driver file Mesa would find: the folders of <paramref name="driversPath"/> (colon
    /// separated, as Mesa reads it) when set, otherwise the usual folders; null when none holds it.
    /// </summary>
    internal static string? MesaDriverPath(string? driversPath, IReadOnlyList<string> defaults, Func<string, bool> exists)
    {
        IEnumerable<string> folders = string.IsNullOrWhiteSpace(driversPath)
            ? defaults
            : driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, MesaDriver);
            if (exists(path)) return path;
        }
        return null;
    }
}
