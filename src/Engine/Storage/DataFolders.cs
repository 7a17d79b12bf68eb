namespace Engine.Storage;

/// <summary>Where the game keeps what it writes (preferences, logs) when the host is not given <c>--data-dir</c>.</summary>
public static class DataFolders
{
    /// <summary>
    /// The per-user data folder of <paramref name="appName"/>: <c>$XDG_DATA_HOME/appName</c>, or
    /// <c>~/.local/share/appName</c>, on Linux; <c>LocalApplicationData/appName</c> elsewhere.
    /// The folder is not created here; the store creates it on open.
    /// </summary>
    public static string Default(string appName)
    {
        if (OperatingSystem.IsLinux())
        {
            return ForLinux(appName, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), appName);
    }

    internal static string ForLinux(string appName, string? xdgDataHome, string home)
    {
        // The XDG base directory rules call a relative XDG_DATA_HOME invalid: it is ignored like an unset one.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, appName);
        return Path.Combine(home, ".local", "share", appName);
    }
}
