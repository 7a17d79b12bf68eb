namespace Engine.Tweening;

/// <summary>
/// A handle to a running tween, and the entry point for tweens that have no target.
///
/// Make tweens with the extension methods in <see cref="TweenExtensions"/> (on transforms, rigid
/// bodies, materials, images) or with <see cref="Float"/>, <see cref="Int"/>, <see cref="DelayedCall"/>
/// and <see cref="Sequence()"/>; configure them with the fluent setters, which return the handle.
/// A tween starts by itself: its first tick is the next tween tick of its clock (the same frame when
/// made in a frame step), and it captures its start value when it actually starts, after its delay.
/// Defaults: ease <see cref="DefaultEase"/> (OutQuad), one loop, no delay, game time (rigid-body
/// tweens: the physics step). A finished tween is killed and its handle goes inactive.
///
/// A handle is a small value: copy it, keep it in a field, compare <see cref="IsActive"/>.
/// The default handle and the handle of a tween that has ended are inert: every call on them
/// does nothing (the pooled state they pointed at may already serve another tween).
/// A tween nested in a sequence is driven by the sequence: Kill, Complete, Pause and Play on
/// its handle act on the outermost sequence, and its delay and loops are fixed once it is added.
/// Main thread only.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    /// <summary>The ease of a tween that sets none: a smooth start at full speed, slowing into the end.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    /// <summary>The pooled state while this handle still refers to a live tween.</summary>
    internal TweenCore? Live => Core is { } c && c.Version == Version && c.State == TweenState.Alive ? c : null;

    // ---------------------------------------------------------------- state

    /// <summary>True until the tween completes or is killed (a paused tween is active).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused (also true while it waits out its delay).</summary>
    public bool IsPlaying => Live is { } c && !c.Root.Paused;

    /// <summary>Length of one loop in seconds (for a sequence: its timeline); 0 for an inactive handle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds played so far, all loops, delay not counted; 0 for an inactive handle.</summary>
    public float Elapsed => Live is { } c ? (float)c.Elapsed : 0f;

    // ---------------------------------------------------------------- settings

    /// <summary>Sets the easing curve (with the curve's default overshoot or period).</summary>
    public Tween SetEase(Ease ease) => SetEase(ease, float.NaN, 0f);

    /// <summary>Sets the easing curve with the overshoot of a Back curve (default 1.70158) or the amplitude of an Elastic one.</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude) => SetEase(ease, overshootOrAmplitude, 0f);

    /// <summary>Sets an Elastic curve's amplitude and period (period 0: the default 0.3, 0.45 for InOutElastic).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.EaseA = amplitude;
            c.EaseP = period;
        }
        return this;
    }

    /// <summary>Waits this long (on the tween's clock) before starting; the start value is captured after it.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Settable(nameof(SetDelay)) is { } c) c.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: forever), restarting or going back and forth (a yoyo of 2 loops goes there and back).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Settable(nameof(SetLoops)) is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>With true, runs on real time, ignoring the time scale (animations behind a paused game); false: game time.</summary>
    public Tween SetUpdate(bool realTime) => SetUpdate(realTime ? TweenTime.Real : TweenTime.Game);

    /// <summary>Chooses the clock: game time per frame, real time per frame, or the physics step.</summary>
    public Tween SetUpdate(TweenTime time)
    {
        if (Live is { } c && c.Parent is null) c.Time = time;
        return this;
    }

    /// <summary>Makes the end value an offset from the start value (captured when the tween starts).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Unstarted(nameof(SetRelative)) is { } c) c.Relative = relative;
        return this;
    }

    /// <summary>Plays backwards: from the given value to the value the target has when the tween starts.</summary>
    public Tween From()
    {
        if (Unstarted(nameof(From)) is { } c) c.IsFrom = true;
        return this;
    }

    /// <summary>Ties the tween to an object: it is killed when the object is destroyed. Value tweens and
    /// tweens on a renderer's own material already belong to the component that made them or to the
    /// renderer; a link given here replaces that. A destroyed object kills it now.</summary>
    public Tween SetLink(GameObject owner)
    {
        if (Live is { } c)
        {
            Link(c, owner);
            c.ExplicitLink = true;
        }
        return this;
    }

    private static void Link(TweenCore c, GameObject owner)
    {
        c.Manager.SetOwner(c, owner);
        if (owner.IsDestroyed) c.Root.Kill();
    }

    /// <summary>Gives a tween that has no target of its own (value tweens, delayed calls, sequences) one
    /// that <see cref="Kill(object, bool)"/> finds it by. A scene object, component or transform given
    /// here also becomes its link (see <see cref="SetLink"/>) unless one was set with SetLink.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is not { } c) return this;
        if (c.Kind is not (TweenKind.Float or TweenKind.Int or TweenKind.Call or TweenKind.Sequence))
        {
            Log.Warning("SetTarget on a tween that animates a target of its own is ignored");
            return this;
        }
        c.Target = target;
        if (!c.ExplicitLink && TweenExtensions.OwnerOf(target) is { } owner) Link(c, owner);
        return this;
    }

    // ---------------------------------------------------------------- callbacks

    /// <summary>Runs after every tick that moved the tween (after the new value is applied). Replaces an earlier one.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Live is { } c) c.Updated = action;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (after the end value is applied), not when killed. Replaces an earlier one.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } c) c.Completed = action;
        return this;
    }

    /// <summary>Runs once when the tween ends for any reason: killed, its target destroyed, or completed (after OnComplete). Replaces an earlier one.</summary>
    public Tween OnKill(Action action)
    {
        if (Live is { } c) c.Killed = action;
        return this;
    }

    // ---------------------------------------------------------------- control

    /// <summary>Stops the tween where it is (OnKill runs, OnComplete does not); with <paramref name="complete"/>
    /// it first jumps to the end and completes. Safe on an inactive handle and inside callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.Manager.End(c.Root, complete);
    }

    /// <summary>Jumps to the end value and completes now (OnComplete, then OnKill). A tween that loops
    /// forever ends at the end of its current loop.</summary>
    public void Complete()
    {
        if (Live is { } c) c.Manager.Complete(c.Root);
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        if (Live is { } c) c.Root.Paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        if (Live is { } c)
        {
            var root = c.Root;
            if (root.Paused && root.FirstTick) c.Manager.Restamp(root);
            root.Paused = false;
        }
        return this;
    }

    private TweenCore? Settable(string what)
    {
        if (Live is not { } c) return null;
        if (c.Parent is null) return c;
        Log.Warning($"{what} on a tween already in a sequence is ignored: set it before adding the tween");
        return null;
    }

    private TweenCore? Unstarted(string what)
    {
        if (Live is not { } c) return null;
        if (!c.Started) return c;
        Log.Warning($"{what} on a tween that has started is ignored");
        return null;
    }

    // ---------------------------------------------------------------- tweens without a target

    /// <summary>Counts a float from <paramref name="from"/> to <paramref name="to"/>, reporting the current value after every tick.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate, Action? onComplete = null)
    {
        var c = Runtime.Current.Tweens.SpawnOwned(TweenKind.Float, duration, onUpdate);
        c.FromD = from;
        c.ToD = to;
        c.FloatUpdated = onUpdate;
        c.Completed = onComplete;
        return new Tween(c);
    }

    /// <summary>Counts a whole number (the eased value rounded), reporting it after every tick; the last report is exactly <paramref name="to"/>.</summary>
    public static Tween Int(int from, int to, float duration, Action<int> onUpdate, Action? onComplete = null)
    {
        var c = Runtime.Current.Tweens.SpawnOwned(TweenKind.Int, duration, onUpdate);
        c.FromD = from;
        c.ToD = to;
        c.IntUpdated = onUpdate;
        c.Completed = onComplete;
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="seconds"/> have passed in game time
    /// (in real time, ignoring the time scale, with <paramref name="realTime"/>). Kill the handle to cancel.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool realTime = false)
    {
        var c = Runtime.Current.Tweens.SpawnOwned(TweenKind.Call, seconds, action);
        c.Call = action;
        c.Ease = Ease.Linear;
        if (realTime) c.Time = TweenTime.Real;
        return new Tween(c);
    }

    /// <summary>An empty sequence: add tweens, intervals and callbacks to it, then let it run.</summary>
    public static Sequence Sequence()
    {
        var c = Runtime.Current.Tweens.SpawnOwned(TweenKind.Sequence, 0f, null);
        c.Ease = Ease.Linear;
        return new Sequence(c);
    }

    /// <summary>Kills every tween animating <paramref name="target"/> (a transform, rigid body, material,
    /// image, or the target set with <see cref="SetTarget"/>; for a <see cref="GameObject"/>: every tween it
    /// owns), including sequences that hold one. Returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false) => Runtime.Current.Tweens.Kill(target, complete);

    /// <summary>Kills every tween of the running game.</summary>
    public static int KillAll(bool complete = false) => Runtime.Current.Tweens.KillAll(complete);

    /// <summary>True while a tween animates <paramref name="target"/>.</summary>
    public static bool IsTweening(object target) => Runtime.Current.Tweens.IsTweening(target);

    // ---------------------------------------------------------------- equality

    public bool Equals(Tween other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
