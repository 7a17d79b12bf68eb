using System.Collections;

namespace Engine;

/// <summary>Yield this to wait the given seconds of game time. Instances may be cached and reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield this to wait the given seconds of real time (runs behind a paused game).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield <see cref="Wait.PhysicsStep"/> to resume right after the next physics step's components ran.</summary>
public sealed class WaitForPhysicsStep
{
    internal WaitForPhysicsStep() { }
}

/// <summary>Yield <see cref="Wait.EndOfFrame"/> to resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    internal WaitForEndOfFrame() { }
}

/// <summary>A condition checked once per frame; the routine resumes when <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : CustomWait
{
    public override bool KeepWaiting => condition();
}

/// <summary>Shared yield values: yield these instead of allocating new ones.</summary>
public static class Wait
{
    /// <summary>Resume next frame (same as yielding null).</summary>
    public static readonly object? NextFrame = null;
    public static readonly WaitForPhysicsStep PhysicsStep = new();
    public static readonly WaitForEndOfFrame EndOfFrame = new();
}

/// <summary>
/// A running routine: an iterator owned by a component, resumed by the engine at the point its
/// last yield asked for. Yield null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="Wait.PhysicsStep"/>, <see cref="Wait.EndOfFrame"/>,
/// a <see cref="CustomWait"/>, another <see cref="Routine"/> (waits for it to finish) or a nested
/// iterator (runs inline).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal RoutineWait WaitKind;
    internal double Deadline;
    internal CustomWait? Custom;
    internal Routine? Awaited;
    internal int ResumeFrame;

    /// <summary>On one of the runner's lists (waiting), or being resumed right now.</summary>
    internal bool Listed, Running;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>A handle with no body, already done: made ahead for <see cref="Component.StartRoutine(IEnumerator, Routine?)"/>.</summary>
    internal Routine(Component owner)
    {
        Owner = owner;
        IsDone = true;
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    /// <summary>
    /// Done and out of the runner's hands: <see cref="Component.StartRoutine(IEnumerator, Routine?)"/>
    /// may run a new body on this handle (and a body object the routine ran may be run again).
    /// A routine stopped while it waited is not yet: the runner drops it at its next pass.
    /// </summary>
    public bool CanRestart => IsDone && !Listed && !Running;

    public void Stop() => IsDone = true;

    internal void Restart(IEnumerator body)
    {
        Stack.Clear();
        Stack.Push(body);
        IsDone = false;
        WaitKind = RoutineWait.Frame;
        Deadline = 0;
        Custom = null;
        Awaited = null;
        ResumeFrame = 0;
    }
}

internal enum RoutineWait { Frame, GameSeconds, RealSeconds, PhysicsStep, EndOfFrame, Custom, Routine }

/// <summary>Runs routines. Lists are walked by index over a snapshot count; new routines wait for the next pass.</summary>
internal sealed class RoutineRunner(Runtime runtime)
{
    // Sized for a busy scene's routines at once (a race's cars each lay and chase), so the first
    // time that many wait together, late in a level, no list grows.
    private const int Expected = 32;
    private readonly List<Routine> _frame = new(Expected);
    private readonly List<Routine> _physics = new(Expected);
    private readonly List<Routine> _endOfFrame = new(Expected);
    private readonly List<Routine> _scratch = new(Expected);
    // Routines being resumed right now (a routine can start another, which runs at once).
    private readonly List<Routine> _advancing = new(4);

    public int Count => _frame.Count + _physics.Count + _endOfFrame.Count;

    public Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        Routine r;
        if (reuse is not null && reuse.CanRestart && reuse.Owner == owner)
        {
            r = reuse;
            r.Restart(body);
        }
        else r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner.GameObject.Name} is inactive or destroyed");
            r.IsDone = true;
            return r;
        }
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        StopAll(_frame, owner);
        StopAll(_physics, owner);
        StopAll(_endOfFrame, owner);
        // Called from a routine: those taken off their list for this pass, and the callers, stop too.
        StopAll(_scratch, owner);
        StopAll(_advancing, owner);
    }

    private static void StopAll(List<Routine> list, Component owner)
    {
        foreach (var r in list)
            if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Resumes routines waiting for the physics step.</summary>
    public void RunPhysics() => RunList(_physics);

    /// <summary>Resumes routines waiting for a frame, seconds or a condition.</summary>
    public void RunFrame() => RunList(_frame);

    public void RunEndOfFrame() => RunList(_endOfFrame);

    private void RunList(List<Routine> list)
    {
        // Take the list's current entries; routines re-queue themselves into whichever list fits.
        _scratch.Clear();
        _scratch.AddRange(list);
        list.Clear();
        for (int i = 0; i < _scratch.Count; i++) _scratch[i].Listed = false;
        var clock = runtime.Clock;
        for (int i = 0; i < _scratch.Count; i++)
        {
            var r = _scratch[i];
            if (r.IsDone) continue;
            if (!OwnerAlive(r)) { r.IsDone = true; continue; }
            bool due = r.WaitKind switch
            {
                RoutineWait.Frame => clock.FrameCount >= r.ResumeFrame,
                RoutineWait.GameSeconds => clock.Time >= r.Deadline,
                RoutineWait.RealSeconds => clock.UnscaledTime >= r.Deadline,
                RoutineWait.Custom => !SafeKeepWaiting(r),
                RoutineWait.Routine => r.Awaited!.IsDone,
                _ => true,
            };
            if (due) Advance(r);
            else Queue(list, r);
        }
        _scratch.Clear();
    }

    private static void Queue(List<Routine> list, Routine r)
    {
        r.Listed = true;
        list.Add(r);
    }

    private static bool OwnerAlive(Routine r) => !r.Owner.IsDestroyed && r.Owner.GameObject.ActiveInHierarchy;

    private static bool SafeKeepWaiting(Routine r)
    {
        try { return r.Custom!.KeepWaiting; }
        catch (Exception e)
        {
            Log.Error($"wait condition of a routine on {r.Owner.GameObject.Name} failed: {e}");
            r.IsDone = true;
            return true;
        }
    }

    /// <summary>Runs the routine to its next yield and files it under what it waits for.</summary>
    private void Advance(Routine r)
    {
        _advancing.Add(r);
        r.Running = true;
        var outer = runtime.RunningComponent;
        runtime.RunningComponent = r.Owner;
        try { Resume(r); }
        finally
        {
            runtime.RunningComponent = outer;
            _advancing.RemoveAt(_advancing.Count - 1);
            r.Running = false;
        }
    }

    private void Resume(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            var top = r.Stack.Peek();
            bool more;
            bool probe = AllocationProbe.Active is not null;
            if (probe) AllocationProbe.Enter(r.Owner.GetType(), top.GetType(), "routine");
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine on {r.Owner.GameObject.Name} ({r.Owner.GetType().Name}) failed: {e}");
                r.IsDone = true;
                return;
            }
            finally
            {
                if (probe) AllocationProbe.Exit();
            }
            if (r.IsDone) return;
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            var y = top.Current;
            var clock = runtime.Clock;
            switch (y)
            {
                case null:
                    r.WaitKind = RoutineWait.Frame;
                    r.ResumeFrame = clock.FrameCount + 1;
                    Queue(_frame, r);
                    return;
                case WaitForSeconds s:
                    r.WaitKind = RoutineWait.GameSeconds;
                    r.Deadline = clock.Time + s.Seconds;
                    Queue(_frame, r);
                    return;
                case WaitForSecondsRealtime s:
                    r.WaitKind = RoutineWait.RealSeconds;
                    r.Deadline = clock.UnscaledTime + s.Seconds;
                    Queue(_frame, r);
                    return;
                case WaitForPhysicsStep:
                    r.WaitKind = RoutineWait.PhysicsStep;
                    Queue(_physics, r);
                    return;
                case WaitForEndOfFrame:
                    r.WaitKind = RoutineWait.EndOfFrame;
                    Queue(_endOfFrame, r);
                    return;
                case CustomWait c:
                    r.WaitKind = RoutineWait.Custom;
                    r.Custom = c;
                    if (!SafeKeepWaiting(r)) continue;
                    Queue(_frame, r);
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitKind = RoutineWait.Routine;
                    r.Awaited = other;
                    Queue(_frame, r);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Any other value: treat like null, as a one-frame pause.
                    r.WaitKind = RoutineWait.Frame;
                    r.ResumeFrame = clock.FrameCount + 1;
                    Queue(_frame, r);
                    return;
            }
        }
    }

    public void Clear()
    {
        foreach (var list in (ReadOnlySpan<List<Routine>>)[_frame, _physics, _endOfFrame])
        {
            foreach (var r in list) r.Listed = false;
            list.Clear();
        }
    }
}
