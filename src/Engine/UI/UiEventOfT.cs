/*
 * Holds callbacks in an array that adding or removing replaces rather than edits, so Invoke can
 * walk the array it began with while listeners change the list.
 */
namespace Engine.UI;

/// <summary>A list of listeners called with a value (a text field's text). Same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Delegates compare by method and target, so a fresh delegate over the same pair matches;
        // of duplicates, only the earliest goes.
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        // Closes the gap: with 3 listeners and i = 1, this moves 3 - 1 - 1 = 1 entry from index 2
        // to 1.
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"UI listener {l.Method.DeclaringType?.Name}.{l.Method.Name} failed: {e}"); }
        }
    }
}
