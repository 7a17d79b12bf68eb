namespace Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens, intervals and callbacks that plays as one tween.
/// <see cref="Append"/> places a tween after everything so far, <see cref="Join"/> alongside the
/// last thing added, <see cref="Insert"/> at a time; a nested tween's delay shifts its place.
/// Build it right after <see cref="Tween.Sequence()"/>, before it starts (its first tick); a tween
/// added must be fresh (not started, not in another sequence). Each nested tween captures its start
/// value when the playhead reaches it, so consecutive absolute moves of one target chain up.
/// The timeline itself is linear; on a yoyo loop it plays backwards and callbacks passed on the
/// way back fire again. Converts to <see cref="Tween"/> for everything a tween handle does.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(TweenCore core) => _handle = new Tween(core);

    public static implicit operator Tween(Sequence s) => s._handle;

    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;
    /// <summary>Length of one pass through the timeline, in seconds.</summary>
    public float Duration => _handle.Duration;

    // ---------------------------------------------------------------- building

    /// <summary>Adds <paramref name="tween"/> after the end of everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Editable() is { } s) Add(s, tween, s.Duration);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to play alongside the last tween, interval or callback added.</summary>
    public Sequence Join(Tween tween)
    {
        if (Editable() is { } s) Add(s, tween, s.LastStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Editable() is { } s) Add(s, tween, Math.Max(0f, atTime));
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable() is { } s)
        {
            s.LastStart = s.Duration;
            s.Duration += Math.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Shifts everything added so far <paramref name="seconds"/> later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Editable() is not { } s || !(seconds > 0f)) return this;
        var items = s.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.Start += seconds;
            items[i] = it;
        }
        s.Duration += seconds;
        s.LastStart += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the playhead reaches the end of everything added so far.</summary>
    public Sequence AppendCallback(Action action)
    {
        if (Editable() is { } s) InsertItem(s, new SequenceItem { Start = s.Duration, Callback = action });
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the playhead reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action action)
    {
        if (Editable() is { } s)
        {
            float at = Math.Max(0f, atTime);
            InsertItem(s, new SequenceItem { Start = at, Callback = action });
            s.Duration = Math.Max(s.Duration, at);
        }
        return this;
    }

    private TweenCore? Editable()
    {
        if (_handle.Live is not { } s) return null;
        if (!s.Started && s.Parent is null) return s;
        Log.Warning("a sequence cannot be changed once it has started or been nested in another");
        return null;
    }

    private static void Add(TweenCore s, Tween tween, double at)
    {
        if (tween.Live is not { } c)
        {
            Log.Warning("a tween added to a sequence has already ended; skipped");
            return;
        }
        if (c == s || c.Parent is not null || c.Started || !c.FirstTick || c.Manager != s.Manager)
        {
            Log.Warning($"{c.Describe()} cannot join this sequence (it is the sequence, already nested or already running); skipped");
            return;
        }
        for (var p = s.Parent; p is not null; p = p.Parent)
            if (p == c) { Log.Warning("a sequence cannot contain itself; skipped"); return; }
        if (c.Loops < 0)
        {
            Log.Warning($"{c.Describe()} loops forever, which a sequence cannot hold; it plays once");
            c.Loops = 1;
        }
        double start = at + c.Delay;
        c.Delay = 0f;
        c.Parent = s;
        c.Paused = false;
        s.Manager.OnDied(); // the manager drops it from its own list at the next tick
        InsertItem(s, new SequenceItem { Start = start, Tween = c });
        s.Duration = (float)Math.Max(s.Duration, start + c.Span);
    }

    /// <summary>Keeps the timeline sorted by start; equal starts stay in the order they were added.</summary>
    private static void InsertItem(TweenCore s, SequenceItem item)
    {
        var items = s.Items;
        int i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
        s.LastStart = item.Start;
    }

    // ---------------------------------------------------------------- settings (as on Tween)

    public Sequence SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _handle.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool realTime) { _handle.SetUpdate(realTime); return this; }
    public Sequence SetUpdate(TweenTime time) { _handle.SetUpdate(time); return this; }
    public Sequence SetLink(GameObject owner) { _handle.SetLink(owner); return this; }
    public Sequence SetTarget(object target) { _handle.SetTarget(target); return this; }
    public Sequence OnUpdate(Action action) { _handle.OnUpdate(action); return this; }
    public Sequence OnComplete(Action action) { _handle.OnComplete(action); return this; }
    public Sequence OnKill(Action action) { _handle.OnKill(action); return this; }
    public Sequence Pause() { _handle.Pause(); return this; }
    public Sequence Play() { _handle.Play(); return this; }
    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();

    public bool Equals(Sequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
