namespace Engine;

/// <summary>Calls scheduled for later, in game time or real time, optionally tied to an owner.</summary>
internal sealed class DelayedCalls(Runtime runtime)
{
    private struct Entry
    {
        public Component? Owner;
        public Action Action;
        public double Due;
        public bool RealTime;
        public long Seq;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _seq;

    public int Count => _entries.Count;

    public void Add(Component? owner, Action action, float delay, bool realTime)
    {
        var c = runtime.Clock;
        _entries.Add(new Entry
        {
            Owner = owner, Action = action, RealTime = realTime, Seq = _seq++,
            Due = (realTime ? c.UnscaledTime : c.Time) + Math.Max(0f, delay),
        });
    }

    public void Cancel(Component owner)
    {
        _entries.RemoveAll(e => e.Owner == owner);
        // Called from a call being run: its owner's other calls due this frame are off too.
        for (int i = 0; i < _due.Count; i++)
            if (_due[i].Owner == owner) _due[i] = default;
    }

    /// <summary>Runs every call that is due, in the order they fall due (ties: the order they were made).</summary>
    public void Run()
    {
        var c = runtime.Clock;
        _due.Clear();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if ((e.RealTime ? c.UnscaledTime : c.Time) < e.Due) continue;
            _due.Add(e);
            _entries.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (e.Action is null) continue; // canceled meanwhile
            if (e.Owner is not null && (e.Owner.IsDestroyed || !e.Owner.GameObject.ActiveInHierarchy)) continue;
            try { e.Action(); }
            catch (Exception ex) { Log.Error($"delayed call failed: {ex}"); }
        }
        _due.Clear();
    }

    public void Clear() => _entries.Clear();
}
