using System.Diagnostics.CodeAnalysis;

namespace Engine.Storage;

/// <summary>Where the game keeps what it writes (preferences, logs) when the host is not given <c>--data-dir</c>.</summary>
public static class DataFolders
{
    /// <summary>
    /// The per-user data folder of <paramref name="appName"/>: <c>$XDG_DATA_HOME/appName</c>, or
    /// <c>~/.local/share/appName</c>, on Linux; <c>LocalApplicationData/appName</c> elsewhere.
    /// Null when the system names no home folder. The folder is not created here (see <see cref="TryPrepare"/>).
    /// </summary>
    public static string? Default(string appName)
    {
        if (OperatingSystem.IsLinux())
        {
            return ForLinux(appName, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        }
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(local) ? Path.Combine(local, appName) : null;
    }

    internal static string? ForLinux(string appName, string? xdgDataHome, string? home)
    {
        // The XDG base directory rules call a relative XDG_DATA_HOME invalid: it is ignored like an unset one.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, appName);
        // Without a home the result would be relative to wherever the game was started from.
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            return null;
        return Path.Combine(home, ".local", "share", appName);
    }

    /// <summary>
    /// Creates <paramref name="folder"/> if needed and checks that a file can be written in it.
    /// On success <paramref name="fullPath"/> is its full path; otherwise <paramref name="problem"/>
    /// says, in one line naming the folder, why progress cannot be kept there. Never throws.
    /// </summary>
    public static bool TryPrepare(string? folder, [NotNullWhen(true)] out string? fullPath, [NotNullWhen(false)] out string? problem)
    {
        fullPath = null;
        if (folder is null)
        {
            problem = "no data folder is known (neither XDG_DATA_HOME nor HOME names a folder)";
            return false;
        }
        if (folder.Length == 0)
        {
            problem = "the data folder name is empty";
            return false;
        }
        try
        {
            if (folder.Contains('\0')) throw new ArgumentException("the name holds a NUL character");
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            // Root ignores permission bits, and a folder can exist yet refuse files (read-only
            // mount, immutable attribute): only a real write tells.
            using (new FileStream(Path.Combine(full, ".write-check-" + Environment.ProcessId), FileMode.Create,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            fullPath = full;
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot use the data folder \"{Shorten(folder)}\" ({e.Message.TrimEnd('.')})";
            return false;
        }
    }

    /// <summary>A folder name fit for one log line: control characters shown as escapes, long names cut.</summary>
    private static string Shorten(string folder)
    {
        const int Max = 120;
        var text = new System.Text.StringBuilder();
        foreach (char c in folder)
        {
            if (text.Length >= Max) return text.Append("...").ToString();
            if (char.IsControl(c)) text.Append($"\\u{(int)c:x4}");
            else text.Append(c);
        }
        return text.ToString();
    }
}
