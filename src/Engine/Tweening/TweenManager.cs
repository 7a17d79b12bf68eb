using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>
/// Runs every tween of one runtime. The frame calls <see cref="UpdatePhysics"/> in each physics
/// step (before the physics world steps) and <see cref="UpdateFrame"/> once per frame after the
/// delayed calls; destruction calls <see cref="KillTargetsOf"/> and <see cref="KillTarget"/>.
///
/// Tweens tick in creation order. A tween's first tick advances it by the time its clock moved
/// since it was made, so a tween made in a frame step starts in that frame's tween tick with no
/// time gone (a zero-length tween shows at once) and ends exactly its duration later. Tweens that
/// die during a tick (completed, killed, also by their own callbacks) are dropped after the tick;
/// their pooled state is reused only then. Everything runs on the main thread.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime _runtime;
    private readonly List<TweenCore> _active = new(256);
    private readonly Stack<TweenCore> _pool = new(256);
    // Sequences keep their timeline list's capacity in their own pool, so reusing one allocates nothing.
    private readonly Stack<TweenCore> _sequencePool = new(16);
    /// <summary>How many live or not yet dropped tweens each object owns; lets destruction skip objects with none.</summary>
    private readonly Dictionary<GameObject, int> _owned = new();
    private bool _ticking;
    private bool _dirty;
    // A run of rotation tweens on one transform in a tick (a car turning towards each new finger
    // position starts one a frame, dozens overlap) writes the transform once: each write replaces
    // the last wholly and nothing reads it in between, so only the last one counts. Re-marking a
    // transform with a big subtree (a car carrying its bricks) for every one of them was most of
    // the tick.
    private bool _deferring;
    private Transform? _pendingTf;
    private Vector3 _pendingEuler;

    internal TweenManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Tweens alive now (top-level ones: a sequence counts once, with its nested tweens).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].State == TweenState.Alive && _active[i].Parent is null) n++;
            return n;
        }
    }

    // ---------------------------------------------------------------- engine calls

    internal void UpdatePhysics(float dt) => Tick(true, dt, dt);

    internal void UpdateFrame(float dt, float unscaledDt) => Tick(false, dt, unscaledDt);

    /// <summary>Kills tweens whose target is this component (it is being destroyed on its own).</summary>
    internal void KillTarget(object target)
    {
        if (target is Component comp && comp.GameObject is { } go && !_owned.ContainsKey(go)) return;
        Kill(target, false);
    }

    /// <summary>Kills tweens whose target belongs to this object (its transform, components, linked materials).
    /// Called for every object of a destroyed tree; OnKill runs, OnComplete does not.</summary>
    internal void KillTargetsOf(GameObject go)
    {
        if (!_owned.ContainsKey(go)) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.State == TweenState.Alive && c.Parent is null && c.OwnedBy(go)) c.Kill();
        }
    }

    // ---------------------------------------------------------------- ticking

    private void Tick(bool physics, float dt, float realDt)
    {
        if (_ticking) return;
        _ticking = true;
        var clock = _runtime.Clock;
        var outer = _runtime.RunningComponent;
        try
        {
            // Tweens made by callbacks during this loop join it (their first tick has no time gone).
            for (int i = 0; i < _active.Count; i++)
            {
                var c = _active[i];
                if (c.State != TweenState.Alive || c.Parent is not null)
                {
                    _dirty = true;
                    continue;
                }
                if (c.IsPhysics != physics || c.Paused) continue;

                float step;
                if (c.FirstTick)
                {
                    c.FirstTick = false;
                    double since = c.Time switch
                    {
                        TweenTime.Real => clock.UnscaledTime - c.BornReal,
                        TweenTime.Physics => clock.FixedTime - c.BornFixed,
                        _ => clock.Time - c.BornGame,
                    };
                    step = (float)Math.Max(0.0, since);
                }
                else step = c.Time == TweenTime.Real ? realDt : dt;

                // Tweens its callbacks start belong to the same component.
                _runtime.RunningComponent = c.OwnerComponent;
                bool probe = AllocationProbe.Active is not null;
                if (probe) AllocationProbe.Enter(c.OwnerComponent?.GetType(), null, physics ? "tween (physics step)" : "tween");
                bool defer = Deferrable(c);
                if (!defer || c.Target != _pendingTf) FlushRotation();
                _deferring = defer;
                try { c.Step(step); }
                catch (Exception e)
                {
                    _deferring = false;
                    FlushRotation();
                    Log.Error($"{c.Describe()} failed and was killed: {e}");
                    c.Kill();
                }
                finally
                {
                    _deferring = false;
                    _runtime.RunningComponent = outer;
                    if (probe) AllocationProbe.Exit();
                }
            }
        }
        finally
        {
            _deferring = false;
            FlushRotation();
            _ticking = false;
        }
        if (_dirty) Compact();
    }

    /// <summary>A started top-level tween whose step only writes a world rotation it does not read first,
    /// and runs no code of anyone else that could look at the transform meanwhile.</summary>
    private static bool Deferrable(TweenCore c)
        => c.Started && c.Kind is TweenKind.LookAt or TweenKind.Rotate && c.Target is Transform
           && c.Updated is null && c.Completed is null && c.Killed is null && c.Call is null;

    /// <summary>Where a tween sets a world rotation, as Euler angles in degrees: kept back (the angles
    /// too, unconverted) while a run of such tweens on the same transform goes on, written at once otherwise.</summary>
    internal void SetRotation(Transform tf, Vector3 euler)
    {
        if (_deferring)
        {
            _pendingTf = tf;
            _pendingEuler = euler;
            return;
        }
        FlushRotation();
        tf.Rotation = MathX.Euler(euler);
    }

    private void FlushRotation()
    {
        if (_pendingTf is not { } tf) return;
        _pendingTf = null;
        tf.Rotation = MathX.Euler(_pendingEuler);
    }

    private void Compact()
    {
        int w = 0, n = _active.Count;
        for (int r = 0; r < n; r++)
        {
            var c = _active[r];
            if (c.Parent is not null) continue; // now part of a sequence, which ticks it
            if (c.State != TweenState.Alive)
            {
                if (c.State == TweenState.Dead) Recycle(c);
                continue;
            }
            _active[w++] = c;
        }
        _active.RemoveRange(w, n - w);
        _dirty = false;
    }

    private void Recycle(TweenCore c)
    {
        for (int i = 0; i < c.Items.Count; i++)
            if (c.Items[i].Tween is { } child) Recycle(child);
        SetOwner(c, null);
        bool sequence = c.Kind == TweenKind.Sequence;
        c.Reset();
        (sequence ? _sequencePool : _pool).Push(c);
    }

    internal void OnDied() => _dirty = true;

    private int _made, _madeSequences;

    /// <summary>
    /// Makes ahead what <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences
    /// (of up to <paramref name="sequenceLength"/> steps each) alive at once need, so a scene whose
    /// busiest moment comes late (a race, where crashes and bridges pile up) allocates nothing then.
    /// What is already made counts; a scene that needs more still gets it, allocating.
    /// </summary>
    public void Reserve(int tweens, int sequences = 0, int sequenceLength = 4)
    {
        for (; _made < tweens; _made++) _pool.Push(new TweenCore(this));
        for (; _madeSequences < sequences; _madeSequences++)
        {
            var c = new TweenCore(this);
            c.Items.Capacity = sequenceLength;
            _sequencePool.Push(c);
        }
        _pool.EnsureCapacity(tweens);
        _sequencePool.EnsureCapacity(sequences);
        int all = tweens + sequences;
        _active.EnsureCapacity(all);
        _owned.EnsureCapacity(all);
    }

    /// <summary>Drops every tween and the pools without running callbacks (the runtime's end).</summary>
    internal void Clear()
    {
        _active.Clear();
        _pool.Clear();
        _sequencePool.Clear();
        _owned.Clear();
        _made = _madeSequences = 0;
    }

    // ---------------------------------------------------------------- making and killing

    internal TweenCore Spawn(TweenKind kind, object? target, GameObject? owner, float duration, Component? ownerComponent = null)
    {
        var pool = kind == TweenKind.Sequence ? _sequencePool : _pool;
        TweenCore c;
        if (pool.Count > 0) c = pool.Pop();
        else
        {
            c = new TweenCore(this);
            if (kind == TweenKind.Sequence) _madeSequences++;
            else _made++;
        }
        c.Kind = kind;
        c.Target = target;
        c.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        c.State = TweenState.Alive;
        c.FirstTick = true;
        var clock = _runtime.Clock;
        c.BornGame = clock.Time;
        c.BornReal = clock.UnscaledTime;
        c.BornFixed = clock.FixedTime;
        _active.Add(c);
        SetOwner(c, owner);
        c.OwnerComponent = ownerComponent;
        // A tween on an object that is already gone would never be killed with it: it is born dead.
        if (owner is not null && owner.IsDestroyed) c.Kill();
        return c;
    }

    /// <summary>A tween with no target of its own (a value tween, a delayed call, a sequence) made by a
    /// component belongs to it: made inside its hooks, routines or delayed calls, or with a callback
    /// that is one of its methods. Its callbacks then never outlive the component.</summary>
    internal TweenCore SpawnOwned(TweenKind kind, float duration, Delegate? callback)
    {
        var by = _runtime.RunningComponent ?? callback?.Target as Component;
        if (by is { IsDestroyed: false } && by.GameObject is { } go) return Spawn(kind, null, go, duration, by);
        return Spawn(kind, null, null, duration);
    }

    /// <summary>The renderer whose own material this is (see <see cref="MeshRenderer.Material"/>), or null
    /// for a material shared between renderers or shown by none.</summary>
    internal MeshRenderer? RendererOf(Material material)
    {
        if (material.OwnerCount == 1 && material.Owner is { IsDestroyed: false } owner && owner.GameObject?.Runtime == _runtime) return owner;
        if (material.OwnerCount == 0) return null;
        var all = _runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is MeshRenderer { IsDestroyed: false, HasOwnMaterial: true } r && ReferenceEquals(r.SharedMaterial, material))
                return r;
        return null;
    }

    internal void SetOwner(TweenCore c, GameObject? owner)
    {
        c.OwnerComponent = null;
        if (c.Owner == owner) return;
        if (c.Owner is { } old && _owned.TryGetValue(old, out int n))
        {
            if (n <= 1) _owned.Remove(old);
            else _owned[old] = n - 1;
        }
        c.Owner = owner;
        if (owner is not null) _owned[owner] = _owned.GetValueOrDefault(owner) + 1;
    }

    /// <summary>Restarts the clock of a tween that was paused before its first tick, so the pause does not count.</summary>
    internal void Restamp(TweenCore c)
    {
        var clock = _runtime.Clock;
        c.BornGame = clock.Time;
        c.BornReal = clock.UnscaledTime;
        c.BornFixed = clock.FixedTime;
    }

    /// <summary>Kills every tween that animates <paramref name="target"/> (or, for an object, that it owns),
    /// and every sequence holding such a tween. Returns how many top-level tweens died.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.State != TweenState.Alive || c.Parent is not null || !c.Involves(target)) continue;
            End(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween (completing them first with <paramref name="complete"/>).</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.State != TweenState.Alive || c.Parent is not null) continue;
            End(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>True while some tween animates <paramref name="target"/> (or is owned by it, for an object).</summary>
    public bool IsTweening(object target)
    {
        if (target is null) return false;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.State == TweenState.Alive && c.Parent is null && c.Involves(target)) return true;
        }
        return false;
    }

    internal void End(TweenCore c, bool complete)
    {
        if (complete) Complete(c);
        c.Kill();
    }

    internal void Complete(TweenCore c)
    {
        try { c.Complete(); }
        catch (Exception e)
        {
            Log.Error($"{c.Describe()} failed while completing and was killed: {e}");
            c.Kill();
        }
    }

    internal void SafeInvoke(Action a, TweenCore c, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{what} of {c.Describe()} failed: {e}"); }
    }
}
