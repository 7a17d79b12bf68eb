using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

internal enum TweenKind : byte
{
    Move, MoveAxis, LocalMove, LocalMoveAxis,
    Rotate, LocalRotate, RotateQuat, LookAt, Scale,
    BodyMove, BodyMoveAxis, BodyRotate,
    MaterialColor, ImageColor, ImageFade,
    Float, Int, Call, Sequence,
}

internal enum TweenState : byte { Pooled, Alive, Dead }

/// <summary>One entry of a sequence's timeline: a nested tween or a callback, at a position in seconds.</summary>
internal struct SequenceItem
{
    public double Start;
    public TweenCore? Tween;
    public Action? Callback;
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle. A core is reused once its tween has
/// died and the manager has dropped it; <see cref="Version"/> then moves on, so handles to the
/// old tween stop reaching it. Time is kept in double so long-looping tweens keep their precision.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>Tolerance of "the end is reached": sums of float frame times fall short of the duration by a few ulps.</summary>
    internal const double Eps = 1e-5;

    internal readonly TweenManager Manager;
    internal int Version = 1;
    internal TweenKind Kind;
    internal TweenState State;

    internal bool Started, Paused, Relative, IsFrom, FirstTick, Finishing, Rendered, ReachedEnd;
    internal TweenCore? Parent;
    internal object? Target;
    /// <summary>The object whose destruction kills the tween; <see cref="OwnerComponent"/> narrows it to one
    /// of its components (destroying that one kills it too, and killing that component finds it).</summary>
    internal GameObject? Owner;
    internal Component? OwnerComponent;
    /// <summary>The owner was given with SetLink, which no later automatic choice replaces.</summary>
    internal bool ExplicitLink;
    internal string? Property;
    internal int Axis;
    internal RotateMode Mode;
    internal AxisConstraint Constraint;
    internal Vector3 Up;

    /// <summary>What the caller asked for: the end value, an offset when relative, a point to look at.</summary>
    internal Vector4 Goal;
    internal Vector4 From, To, Change;
    internal double FromD, ToD;

    internal float Duration, Delay;
    internal double DelayElapsed, Elapsed;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Tween.DefaultEase;
    internal float EaseA = float.NaN, EaseP;
    internal TweenTime Time;
    internal double BornGame, BornReal, BornFixed;

    internal Action? Completed, Killed, Updated, Call;
    internal Action<float>? FloatUpdated;
    internal Action<int>? IntUpdated;

    // Sequences: the timeline sorted by start (stable), the last rendered position and loop.
    internal readonly List<SequenceItem> Items = new(0);
    internal double SeqPos = -1;
    internal int SeqLoop;
    internal double LastStart;

    internal TweenCore(TweenManager manager) => Manager = manager;

    internal TweenCore Root
    {
        get
        {
            var c = this;
            while (c.Parent is not null) c = c.Parent;
            return c;
        }
    }

    /// <summary>The root is alive (a callback may have killed it in the middle of a render).</summary>
    private bool Live => Root.State == TweenState.Alive;

    /// <summary>Length of all loops; infinite for endless loops, 0 for a zero-length tween whatever its loops.</summary>
    internal double Span => Duration <= 0f ? 0.0 : Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal bool IsPhysics => Time == TweenTime.Physics;

    // ---------------------------------------------------------------- stepping

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock (delay first).</summary>
    internal void Step(float dt)
    {
        if (!Started)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay - Eps) return;
            double rest = DelayElapsed - Delay;
            Begin();
            if (State != TweenState.Alive) return;
            GoTo(Elapsed + Math.Max(0.0, rest), false);
            return;
        }
        GoTo(Elapsed + dt, false);
    }

    /// <summary>Moves to <paramref name="t"/> seconds into the tween (all loops), renders, and completes at the end.</summary>
    internal void GoTo(double t, bool forceEnd)
    {
        double span = Span;
        bool end = forceEnd || t >= span - Eps;
        if (end && !forceEnd) t = span;
        bool wasEnd = ReachedEnd;
        Elapsed = t;
        Rendered = true;
        Render(t, end);
        if (!Live) return;
        Updated?.Invoke();
        if (!Live) return;
        ReachedEnd = end;
        if (!end) return;
        if (Parent is null) Finish();
        else if (!wasEnd) Completed?.Invoke();
    }

    /// <summary>Captures the start value (now, after the delay) and works out the change to the end value.</summary>
    internal void Begin()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Move: Plan(V4(Tf.Position)); break;
            case TweenKind.LocalMove: Plan(V4(Tf.LocalPosition)); break;
            case TweenKind.Scale: Plan(V4(Tf.LocalScale)); break;
            case TweenKind.BodyMove: Plan(V4(Body.Position)); break;
            case TweenKind.MoveAxis: Plan(new Vector4(Get(Tf.Position, Axis), 0, 0, 0)); break;
            case TweenKind.LocalMoveAxis: Plan(new Vector4(Get(Tf.LocalPosition, Axis), 0, 0, 0)); break;
            case TweenKind.BodyMoveAxis: Plan(new Vector4(Get(Body.Position, Axis), 0, 0, 0)); break;
            case TweenKind.Rotate: PlanEuler(MathX.ToEuler(Tf.Rotation), V3(Goal)); break;
            case TweenKind.LocalRotate: PlanEuler(MathX.ToEuler(Tf.LocalRotation), V3(Goal)); break;
            case TweenKind.BodyRotate: PlanEuler(MathX.ToEuler(Body.Rotation), V3(Goal)); break;
            case TweenKind.LookAt: BeginLookAt(); break;
            case TweenKind.RotateQuat:
            {
                var cur = Tf.Rotation;
                var goal = Q(Goal);
                if (Relative) goal = cur * goal;
                var (a, b) = IsFrom ? (goal, cur) : (cur, goal);
                From = Q4(a);
                To = Q4(b);
                break;
            }
            case TweenKind.MaterialColor: Plan(C4(((Material)Target!).GetColor(Property!))); break;
            case TweenKind.ImageColor: Plan(C4(((Image)Target!).Color)); break;
            case TweenKind.ImageFade: Plan(new Vector4(((Image)Target!).Color.A, 0, 0, 0)); break;
            case TweenKind.Float:
            case TweenKind.Int:
            {
                double from = FromD, to = Relative ? FromD + ToD : ToD;
                if (IsFrom) (from, to) = (to, from);
                FromD = from;
                ToD = to;
                break;
            }
        }
    }

    private void Plan(Vector4 current)
    {
        var goal = Relative ? current + Goal : Goal;
        (From, To) = IsFrom ? (goal, current) : (current, goal);
        Change = To - From;
    }

    private void PlanEuler(Vector3 current, Vector3 goal)
    {
        if (Relative) goal = current + goal;
        var (a, b) = IsFrom ? (goal, current) : (current, goal);
        Vector3 d = Mode == RotateMode.Shortest && !Relative
            ? new Vector3(MathX.DeltaAngle(a.X, b.X), MathX.DeltaAngle(a.Y, b.Y), MathX.DeltaAngle(a.Z, b.Z))
            : b - a;
        From = V4(a);
        Change = V4(d);
        To = V4(a + d);
    }

    private void BeginLookAt()
    {
        var tf = Tf;
        var cur = MathX.ToEuler(tf.Rotation);
        var dir = V3(Goal) - tf.Position;
        var look = dir.LengthSquared() < 1e-12f ? cur : MathX.ToEuler(MathX.LookRotation(dir, Up));
        look = Constraint switch
        {
            AxisConstraint.X => new Vector3(look.X, cur.Y, cur.Z),
            AxisConstraint.Y => new Vector3(cur.X, look.Y, cur.Z),
            AxisConstraint.Z => new Vector3(cur.X, cur.Y, look.Z),
            _ => look,
        };
        Relative = false;
        IsFrom = false;
        Mode = RotateMode.Shortest;
        PlanEuler(cur, look);
    }

    // ---------------------------------------------------------------- rendering

    private void Render(double t, bool end)
    {
        int loop;
        double local;
        if (Duration <= 0f)
        {
            loop = end ? Math.Max(Loops, 1) - 1 : 0;
            local = 0;
        }
        else if (end)
        {
            loop = Math.Max(0, (int)Math.Ceiling(t / Duration - 1e-9) - 1);
            local = Duration;
        }
        else
        {
            loop = (int)Math.Floor(t / Duration);
            local = t - (double)loop * Duration;
            // Frame times sum to a loop's end give or take a few ulps: show that end, not the next loop's start.
            if (loop > 0 && local < Eps)
            {
                loop--;
                local = Duration;
            }
        }
        bool back = LoopType == LoopType.Yoyo && (loop & 1) == 1;

        if (Kind == TweenKind.Sequence)
        {
            RenderSequence(loop, back ? Duration - local : local);
            return;
        }
        float e = Duration <= 0f
            ? (back ? 0f : 1f)
            : Easing.Evaluate(Ease, (float)((back ? Duration - local : local) / Duration), EaseA, EaseP);
        Apply(e);
    }

    private void Apply(float e)
    {
        if (Kind is TweenKind.Call or TweenKind.Sequence) return;
        if (Kind is TweenKind.Float or TweenKind.Int)
        {
            double d = e == 1f ? ToD : e == 0f ? FromD : FromD + (ToD - FromD) * e;
            if (Kind == TweenKind.Float) FloatUpdated?.Invoke((float)d);
            else IntUpdated?.Invoke(e == 1f ? (int)ToD : (int)Math.Round(d, MidpointRounding.AwayFromZero));
            return;
        }
        if (Kind == TweenKind.RotateQuat)
        {
            Tf.Rotation = e == 1f ? Q(To) : e == 0f ? Q(From) : Quaternion.Slerp(Q(From), Q(To), e);
            return;
        }

        Vector4 v = e == 1f ? To : e == 0f ? From : From + Change * e;
        switch (Kind)
        {
            case TweenKind.Move: Tf.Position = V3(v); break;
            case TweenKind.LocalMove: Tf.LocalPosition = V3(v); break;
            case TweenKind.Scale: Tf.LocalScale = V3(v); break;
            case TweenKind.MoveAxis: { var tf = Tf; tf.Position = Set(tf.Position, Axis, v.X); break; }
            case TweenKind.LocalMoveAxis: { var tf = Tf; tf.LocalPosition = Set(tf.LocalPosition, Axis, v.X); break; }
            case TweenKind.Rotate:
            case TweenKind.LookAt: Manager.SetRotation(Tf, V3(v)); break;
            case TweenKind.LocalRotate: Tf.LocalRotation = MathX.Euler(V3(v)); break;
            case TweenKind.BodyMove: Body.MovePosition(V3(v)); break;
            case TweenKind.BodyMoveAxis: { var rb = Body; rb.MovePosition(Set(rb.Position, Axis, v.X)); break; }
            case TweenKind.BodyRotate: Body.MoveRotation(MathX.Euler(V3(v))); break;
            case TweenKind.MaterialColor: ((Material)Target!).SetColor(Property!, Col(v)); break;
            case TweenKind.ImageColor: ((Image)Target!).Color = Col(v); break;
            case TweenKind.ImageFade: { var img = (Image)Target!; img.Color = img.Color.WithAlpha(v.X); break; }
        }
    }

    /// <summary>Plays the timeline of one loop from the last rendered position to <paramref name="pos"/>,
    /// finishing the loops passed on the way (a yoyo turns, a restart rewinds).</summary>
    private void RenderSequence(int loop, double pos)
    {
        if (loop < SeqLoop) SeqLoop = loop;
        while (SeqLoop < loop)
        {
            bool back = LoopType == LoopType.Yoyo && (SeqLoop & 1) == 1;
            double turn = back ? 0.0 : Duration;
            RenderRange(SeqPos, turn);
            if (!Live) return;
            SeqLoop++;
            if (LoopType == LoopType.Restart)
            {
                Rewind();
                SeqPos = -1;
            }
            else SeqPos = turn;
        }
        RenderRange(SeqPos, pos);
        SeqPos = pos;
    }

    /// <summary>
    /// Forward: children whose start is reached begin (their start value is captured then) and
    /// move to their local time, callbacks in (from, to] fire, all in timeline order. Backward
    /// (a yoyo's return): started children move back in reverse order, callbacks in [to, from) fire.
    /// A first render starts from −1 so that callbacks at 0 fire.
    /// </summary>
    private void RenderRange(double from, double to)
    {
        var items = Items;
        if (to >= from)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Start > to) break;
                if (it.Tween is not { } c)
                {
                    if (it.Start > from) it.Callback?.Invoke();
                }
                else
                {
                    if (!c.Started) c.Begin();
                    double local = Math.Min(to - it.Start, c.Span);
                    if (c.Rendered && local == c.Elapsed) continue;
                    c.GoTo(local, false);
                }
                if (!Live) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.Tween is not { } c)
                {
                    if (it.Start >= to && it.Start < from) it.Callback?.Invoke();
                }
                else
                {
                    if (!c.Started) continue;
                    double local = Math.Clamp(to - it.Start, 0.0, c.Span);
                    if (local == c.Elapsed) continue;
                    c.GoTo(local, false);
                }
                if (!Live) return;
            }
        }
    }

    /// <summary>Puts every started child of a sequence back to its start value, last first, without callbacks.</summary>
    private void Rewind()
    {
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var c = Items[i].Tween;
            if (c is null || !c.Started) continue;
            if (c.Kind == TweenKind.Sequence)
            {
                c.Rewind();
                c.SeqPos = -1;
                c.SeqLoop = 0;
            }
            else c.Apply(0f);
            c.Elapsed = 0;
            c.ReachedEnd = false;
        }
    }

    // ---------------------------------------------------------------- ending

    /// <summary>Ends a top-level tween that reached its end: OnComplete, then OnKill.</summary>
    private void Finish()
    {
        State = TweenState.Dead;
        Manager.OnDied();
        if (Call is not null) Manager.SafeInvoke(Call, this, "delayed call");
        if (Completed is not null) Manager.SafeInvoke(Completed, this, "OnComplete");
        FireKilled();
    }

    /// <summary>Jumps to the end (the end of the current loop when looping forever) and completes.</summary>
    internal void Complete()
    {
        if (State != TweenState.Alive || Finishing) return;
        Finishing = true;
        if (!Started)
        {
            Begin();
            if (State != TweenState.Alive) return;
        }
        double end = Loops < 0 && Duration > 0f ? (Math.Floor(Elapsed / Duration + 1e-9) + 1) * Duration : Span;
        GoTo(end, true);
    }

    /// <summary>Stops the tween where it is: no more updates, no OnComplete; OnKill runs.</summary>
    internal void Kill()
    {
        if (State != TweenState.Alive) return;
        State = TweenState.Dead;
        Manager.OnDied();
        FireKilled();
    }

    private void FireKilled()
    {
        if (Killed is not null) Manager.SafeInvoke(Killed, this, "OnKill");
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Tween is { } c) c.FireKilled();
    }

    // ---------------------------------------------------------------- look-ups

    internal bool Involves(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        if (target is GameObject go && Owner == go) return true;
        if (OwnerComponent is not null && ReferenceEquals(OwnerComponent, target)) return true;
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Tween is { } c && c.Involves(target)) return true;
        return false;
    }

    internal bool OwnedBy(GameObject go)
    {
        if (Owner == go) return true;
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Tween is { } c && c.OwnedBy(go)) return true;
        return false;
    }

    internal string Describe()
    {
        string what = Target switch
        {
            Transform t => $" on \"{t.Name}\"",
            EngineObject o => $" on \"{o.Name}\"",
            Material m => $" on material \"{m.Name}\"",
            _ => Owner is not null ? $" linked to \"{Owner.Name}\"" : "",
        };
        return $"{Kind} tween{what}";
    }

    /// <summary>Clears everything for reuse; the version moves on so old handles stop matching.</summary>
    internal void Reset()
    {
        Version++;
        State = TweenState.Pooled;
        Kind = default;
        Started = Paused = Relative = IsFrom = FirstTick = Finishing = Rendered = ReachedEnd = ExplicitLink = false;
        Parent = null;
        Target = null;
        Owner = null;
        OwnerComponent = null;
        Property = null;
        Axis = 0;
        Mode = RotateMode.Shortest;
        Constraint = AxisConstraint.None;
        Up = Vector3.UnitY;
        Goal = From = To = Change = default;
        FromD = ToD = 0;
        Duration = Delay = 0f;
        DelayElapsed = Elapsed = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tween.DefaultEase;
        EaseA = float.NaN;
        EaseP = 0f;
        Time = TweenTime.Game;
        Completed = Killed = Updated = Call = null;
        FloatUpdated = null;
        IntUpdated = null;
        Items.Clear();
        SeqPos = -1;
        SeqLoop = 0;
        LastStart = 0;
    }

    // ---------------------------------------------------------------- helpers

    private Transform Tf => (Transform)Target!;
    private Rigidbody Body => (Rigidbody)Target!;

    private static Vector4 V4(Vector3 v) => new(v, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 C4(Color c) => new(c.R, c.G, c.B, c.A);
    private static Color Col(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    private static Vector4 Q4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Set(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
