namespace Engine;

/// <summary>Calls scheduled for later, in game time or real time, optionally tied to an owner.</summary>
internal sealed class DelayedCalls(Runtime runtime)
{
    private struct Entry
    {
        public Component? Owner;
        public Action Action;
        /// <summary>The method name of a call made by name (for cancelling and asking by name).</summary>
        public string? Name;
        public double Due;
        public bool RealTime;
        public long Seq;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _seq;
    // Position in _due of the call running now (-1 outside Run).
    private int _runIndex = -1;

    public int Count => _entries.Count;

    public void Add(Component? owner, Action action, float delay, bool realTime, string? name = null)
    {
        var c = runtime.Clock;
        _entries.Add(new Entry
        {
            Owner = owner, Action = action, Name = name, RealTime = realTime, Seq = _seq++,
            Due = (realTime ? c.UnscaledTime : c.Time) + Math.Max(0f, delay),
        });
    }

    /// <summary>Cancels the owner's calls (with <paramref name="name"/>: only those made by that name).</summary>
    public void Cancel(Component owner, string? name = null)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (Matches(_entries[i], owner, name)) _entries.RemoveAt(i);
        // Called from a call being run: its owner's other calls due this frame are off too.
        for (int i = 0; i < _due.Count; i++)
            if (Matches(_due[i], owner, name)) _due[i] = default;
    }

    /// <summary>True while the owner has a call pending (with <paramref name="name"/>: one made by that name),
    /// including calls due this frame that have not run yet.</summary>
    public bool IsPending(Component owner, string? name)
    {
        foreach (var e in _entries) if (Matches(e, owner, name)) return true;
        for (int i = _runIndex + 1; i < _due.Count; i++)
            if (_due[i].Action is not null && Matches(_due[i], owner, name)) return true;
        return false;
    }

    private static bool Matches(in Entry e, Component owner, string? name)
        => e.Owner == owner && (name is null || e.Name == name);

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
            _runIndex = i;
            var e = _due[i];
            if (e.Action is null) continue; // canceled meanwhile
            if (e.Owner is not null && (e.Owner.IsDestroyed || !e.Owner.GameObject.ActiveInHierarchy)) continue;
            runtime.RunningComponent = e.Owner;
            bool probe = AllocationProbe.Active is not null;
            if (probe) AllocationProbe.Enter(e.Owner?.GetType(), e.Action.Target?.GetType(), "delayed call");
            try { e.Action(); }
            catch (Exception ex) { Log.Error($"delayed call failed: {ex}"); }
            finally
            {
                runtime.RunningComponent = null;
                if (probe) AllocationProbe.Exit();
            }
        }
        _runIndex = -1;
        _due.Clear();
    }

    public void Clear() => _entries.Clear();
}
