namespace Engine.Storage;

/// <summary>
/// The game's preference store as a static service: named ints and strings that survive restarts.
/// A host opens it on the run's data folder; until then values live in memory only.
/// </summary>
public static class Prefs
{
    private static PreferenceStore? _store;
    private static readonly Dictionary<string, (int Int, string? Text)> Memory = new();

    /// <summary>The open store, or null when none was opened (values are then kept in memory).</summary>
    public static PreferenceStore? Store => _store;

    /// <summary>Opens the store in <paramref name="folder"/>, closing one that was open.</summary>
    public static void Open(string folder)
    {
        Close();
        _store = new PreferenceStore(folder);
    }

    public static void Close()
    {
        _store?.Dispose();
        _store = null;
        Memory.Clear();
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (_store is not null) return _store.GetInt(key, defaultValue);
        return Memory.TryGetValue(key, out var v) && v.Text is null ? v.Int : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (_store is not null) return _store.GetString(key, defaultValue);
        return Memory.TryGetValue(key, out var v) && v.Text is not null ? v.Text : defaultValue;
    }

    public static bool HasKey(string key) => _store?.HasKey(key) ?? Memory.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        if (_store is not null) _store.SetInt(key, value);
        else Memory[key] = (value, null);
    }

    public static void SetString(string key, string value)
    {
        if (_store is not null) _store.SetString(key, value);
        else Memory[key] = (0, value ?? "");
    }

    public static void DeleteKey(string key)
    {
        if (_store is not null) _store.DeleteKey(key);
        else Memory.Remove(key);
    }

    public static void DeleteAll()
    {
        if (_store is not null) _store.DeleteAll();
        else Memory.Clear();
    }
}
