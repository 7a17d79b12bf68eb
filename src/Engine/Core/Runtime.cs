using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine;

/// <summary>Per-frame timings the hosts report.</summary>
public struct FrameTimings
{
    public double UpdateMs;
    public double PhysicsMs;
    public double RenderMs;
    public int PhysicsSteps;
}

/// <summary>
/// One running game: clocks, scenes, objects and their hooks, and the engine's systems. The
/// static facades (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="GameObject.FindWithTag"/>,
/// …) act on <see cref="Current"/>, the runtime created last. Everything runs on the main thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;

    /// <summary>The runtime the static facades act on.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("no engine runtime is running");
    public static bool HasCurrent => _current is not null;

    /// <summary>Most physics steps a single frame may run; a longer stall drops the rest.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly HookList _fixed = new(), _update = new(), _late = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<(EngineObject Obj, double Due)> _destroyQueue = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly List<object> _pausers = new(2);
    private bool _audioPausedBefore;
    private int _batchDepth;
    private bool _drawing;
    private int _batchStart;
    private long _componentSeq;
    private long _objectSeq;
    private bool _objectsHoles;

    /// <summary>The component whose hook, routine or delayed call runs now (null between them): what
    /// it starts, such as a value tween, belongs to it.</summary>
    internal Component? RunningComponent;

    internal readonly List<GameObject> AllObjects = new(1024);
    internal readonly List<Component> AllComponents = new(2048);

    public Runtime(BuildList build)
    {
        _current = this;
        Clock = new Clock();
        Scenes = new SceneSystem(this, build);
        Routines = new RoutineRunner(this);
        Delayed = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Input = new InputSystem();
        Render = new RenderWorld();
        Interpolation = new DrawInterpolation();
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
        Overlay = new OverlayLayer(this);
    }

    public Clock Clock { get; }
    internal SceneSystem Scenes { get; }
    internal RoutineRunner Routines { get; }
    internal DelayedCalls Delayed { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public InputSystem Input { get; }
    public RenderWorld Render { get; }
    /// <summary>Draws what moves in the physics step at in-between poses, so motion is smooth at any frame rate.</summary>
    public DrawInterpolation Interpolation { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    /// <summary>Screens drawn over the game that keep running while the world is paused.</summary>
    public OverlayLayer Overlay { get; }

    /// <summary>Timings of the last frame.</summary>
    public FrameTimings LastTimings;

    public BuildList Build => Scenes.Build;
    public int ObjectCount => AllObjects.Count;
    public int RoutineCount => Routines.Count;

    /// <summary>Makes this runtime the one the static facades act on (tests that keep several).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Queues work from another thread (or from the overlay); it runs on the main thread at the
    /// start of the next frame in which the world runs: while the world is paused it waits, as a
    /// phone holds back what other threads send to a suspended game.
    /// </summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    // ---------------------------------------------------------------- pausing the world

    /// <summary>
    /// Whether the world stands still: from the next frame on, no component hook, routine,
    /// delayed call, tween (game or real time) or physics step runs, no queued destruction or scene
    /// load happens, <see cref="Post"/>ed work waits, game time and unscaled time stand still and
    /// the sound is paused. Input, the overlay (<see cref="Overlay"/>: its canvases and tickers)
    /// and drawing go on in real time, so a screen over the game can count down and be closed.
    /// The time scale is not touched: the game keeps owning it.
    /// </summary>
    public bool IsWorldPaused => _pausers.Count > 0;

    /// <summary>
    /// Pauses the world on behalf of <paramref name="holder"/> (once per holder). It stays paused
    /// until every holder has resumed it. Takes effect at the next frame boundary, so the frame
    /// under way finishes as it began.
    /// </summary>
    public void PauseWorld(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (_pausers.Contains(holder)) return;
        if (_pausers.Count == 0)
        {
            _audioPausedBefore = Audio.ListenerPaused;
            Audio.ListenerPaused = true;
        }
        _pausers.Add(holder);
    }

    /// <summary>Ends <paramref name="holder"/>'s pause; the world runs again from the next frame once no holder is left.</summary>
    public void ResumeWorld(object holder)
    {
        if (!_pausers.Remove(holder) || _pausers.Count > 0) return;
        Audio.ListenerPaused = _audioPausedBefore;
    }

    /// <summary>Loads a scene at once (used by hosts to open the first scene).</summary>
    public void LoadSceneNow(string name) => Scenes.LoadNow(name);

    /// <summary>True once <see cref="Dispose"/> has ended this runtime.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the runtime: the physics world's unmanaged memory is released and the pending calls,
    /// routines and tweens are dropped (their callbacks do not run). No hook runs; the objects stay
    /// readable (their poses, the active scene) for a host's closing report, but no frame runs again.
    /// Safe to call twice.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Physics.Dispose();
        Delayed.Clear();
        Routines.Clear();
        Tweens.Clear();
        Overlay.Clear();
        while (_mainThread.TryDequeue(out _)) { }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDt"/> real seconds: queued main-thread calls,
    /// input, the overlay's tickers, physics steps due, frame steps, routines, delayed calls and
    /// tweens, late steps, drawing (<paramref name="render"/>), then end-of-frame routines,
    /// destruction and a pending scene load. A paused frame (<see cref="IsWorldPaused"/> at its
    /// start) runs only the input, the overlay's tickers and the drawing.
    /// </summary>
    public void Frame(float unscaledDt, Action? render = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _current = this;
        long t0 = Stopwatch.GetTimestamp();
        // Under an allocation probe, what no hook, routine, call or tween takes counts as the frame's own.
        AllocationProbe.Enter(null, null, "frame");
        try { RunFrame(unscaledDt, render, t0); }
        finally { AllocationProbe.Exit(); }
    }

    private void RunFrame(float unscaledDt, Action? render, long t0)
    {
        bool paused = IsWorldPaused;
        Clock.BeginFrame(unscaledDt, paused);
        if (paused)
        {
            PausedFrame(render, t0);
            return;
        }
        while (_mainThread.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Log.Error($"queued main-thread call failed: {e}"); }
        }
        ReadInput();
        long ts = FrameSections.On ? FrameSections.Lap(FrameSections.Section.Input, t0) : 0;
        FlushStarts();
        if (FrameSections.On) FrameSections.Lap(FrameSections.Section.Starts, ts);

        long tp = Stopwatch.GetTimestamp();
        int steps = 0;
        float fdt = Clock.FixedDeltaTime;
        _drawing = render is not null;
        while (Clock.FixedAccumulator >= fdt - 1e-7 && fdt > 0f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                Clock.FixedAccumulator = 0;
                break;
            }
            Clock.FixedAccumulator -= fdt;
            PhysicsStep(fdt);
            steps++;
        }
        long tu = Stopwatch.GetTimestamp();

        _update.Run(Hooks.Update, static c => c.Update());
        if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.UpdateHooks, tu);
        Routines.RunFrame();
        if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.Routines, ts);
        Delayed.Run();
        if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.DelayedCalls, ts);
        Tweens.UpdateFrame(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.Tweens, ts);
        _late.Run(Hooks.LateUpdate, static c => c.LateUpdate());
        long tr = Stopwatch.GetTimestamp();
        if (FrameSections.On) FrameSections.Ticks[(int)FrameSections.Section.LateHooks] += tr - ts;

        if (render is not null)
        {
            // What moved in the physics step is drawn between its poses before and after the
            // last step, by the share of a step the accumulator holds; the real poses come back
            // before anything else runs.
            Interpolation.Apply(fdt > 0f ? (float)(Clock.FixedAccumulator / fdt) : 1f);
            AllocationProbe.Enter(null, null, "drawing");
            try { render(); }
            catch (Exception e) { Log.Error($"drawing failed: {e}"); }
            finally
            {
                AllocationProbe.Exit();
                Interpolation.Restore();
            }
        }
        long te = Stopwatch.GetTimestamp();
        if (FrameSections.On) FrameSections.Ticks[(int)FrameSections.Section.Render] += te - tr;

        Routines.RunEndOfFrame();
        if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.EndOfFrameRoutines, te);
        AllocationProbe.Enter(null, null, "destruction");
        RunDestroyQueue();
        AllocationProbe.Exit();
        if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.Destruction, ts);
        AllocationProbe.Enter(null, null, "scene load");
        Scenes.RunPending();
        AllocationProbe.Exit();
        if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.SceneLoad, ts);
        AllocationProbe.Enter(null, null, "audio");
        Audio.Update();
        AllocationProbe.Exit();
        long tend = Stopwatch.GetTimestamp();
        if (FrameSections.On) FrameSections.Ticks[(int)FrameSections.Section.Audio] += tend - ts;

        LastTimings.PhysicsMs = Ms(tu - tp);
        LastTimings.UpdateMs = Ms(tp - t0) + Ms(tr - tu) + Ms(tend - te);
        LastTimings.RenderMs = Ms(te - tr);
        LastTimings.PhysicsSteps = steps;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The devices, the UI's pointers and the overlay, each a phase of its own under an allocation probe (paused or not).</summary>
    private void ReadInput()
    {
        AllocationProbe.Enter(null, null, "input");
        Input.Poll();
        AllocationProbe.Exit();
        AllocationProbe.Enter(null, null, "UI input");
        Ui.ProcessInput();
        AllocationProbe.Exit();
        AllocationProbe.Enter(null, null, "overlay");
        Overlay.Tick(Clock.OverlayDeltaTime);
        AllocationProbe.Exit();
    }

    private void PausedFrame(Action? render, long t0)
    {
        ReadInput();
        long tr = Stopwatch.GetTimestamp();
        if (render is not null)
        {
            AllocationProbe.Enter(null, null, "drawing");
            try { render(); }
            catch (Exception e) { Log.Error($"drawing failed: {e}"); }
            finally { AllocationProbe.Exit(); }
        }
        long te = Stopwatch.GetTimestamp();
        AllocationProbe.Enter(null, null, "audio");
        Audio.Update();
        AllocationProbe.Exit();
        LastTimings.PhysicsMs = 0;
        LastTimings.UpdateMs = Ms(tr - t0) + Ms(Stopwatch.GetTimestamp() - te);
        LastTimings.RenderMs = Ms(te - tr);
        LastTimings.PhysicsSteps = 0;
    }

    private void PhysicsStep(float dt)
    {
        Clock.FixedTime += dt;
        Clock.InPhysicsStep = true;
        Interpolation.BeginStep(_drawing, AllObjects.Count);
        try
        {
            long ts = FrameSections.On ? Stopwatch.GetTimestamp() : 0;
            _fixed.Run(Hooks.FixedUpdate, static c => c.FixedUpdate());
            if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.FixedHooks, ts);
            Routines.RunPhysics();
            if (FrameSections.On) ts = FrameSections.Lap(FrameSections.Section.PhysicsRoutines, ts);
            Tweens.UpdatePhysics(dt);
            if (FrameSections.On) FrameSections.Lap(FrameSections.Section.PhysicsTweens, ts);
            AllocationProbe.Enter(null, null, "physics world step");
            try { Physics.Step(dt); }
            finally { AllocationProbe.Exit(); }
        }
        finally
        {
            // The physics world ends the recording once the bodies are back; this covers a step that failed before.
            Interpolation.EndStep();
            Clock.InPhysicsStep = false;
        }
        long tf = FrameSections.On ? Stopwatch.GetTimestamp() : 0;
        FlushStarts();
        if (FrameSections.On) FrameSections.Lap(FrameSections.Section.Starts, tf);
    }

    internal static void ReportHookFailure(Component c, Hooks hook, Exception e)
        => Log.Error($"{c.GetType().Name}.{hook} on \"{c.GameObject?.Name}\" failed: {e}");

    private static void Call(Component c, Hooks hook, Action<Component> call)
    {
        var runtime = c.GameObject.Runtime;
        var outer = runtime.RunningComponent;
        runtime.RunningComponent = c;
        bool probe = AllocationProbe.Active is not null;
        if (probe) AllocationProbe.Enter(c.GetType(), null, AllocationProbe.HookName(hook));
        try { call(c); }
        catch (Exception e) { ReportHookFailure(c, hook, e); }
        finally
        {
            runtime.RunningComponent = outer;
            if (probe) AllocationProbe.Exit();
        }
    }

    private void FlushStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            if ((c.HookMask & Hooks.Start) != 0) Call(c, Hooks.Start, static x => x.Start());
        }
        _startQueue.Clear();
    }

    // ---------------------------------------------------------------- objects and components

    internal long Register(GameObject go)
    {
        if (_offBooks is { } prepared)
        {
            go.Prepared = prepared;
            prepared.Objects.Add(go);
            return -1;
        }
        AllObjects.Add(go);
        AddToTag(go, go.Tag);
        return _objectSeq++;
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        if (go.OffBooks) return;
        if (_byTag.TryGetValue(oldTag, out var l)) l.Remove(go);
        AddToTag(go, newTag);
    }

    private void AddToTag(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) _byTag[tag] = l = new List<GameObject>();
        l.Add(go);
    }

    internal void AttachComponent(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed \"{go.Name}\"");
        c.GameObject = go;
        c.HookMask = HookTable.For(c.GetType());
        go.ComponentList.Add(c);
        if (go.Prepared is { } prepared)
        {
            // Built ahead (or added to such an object before it comes in): it joins with the rest, in this order.
            prepared.Components.Add(c);
            return;
        }
        Enroll(c);
    }

    /// <summary>The component joins the runtime: its order, its hook lists, its creation hooks.</summary>
    private void Enroll(Component c)
    {
        var go = c.GameObject;
        c.Order = _componentSeq++;
        AllComponents.Add(c);
        if ((c.HookMask & Hooks.FixedUpdate) != 0) _fixed.Add(c);
        if ((c.HookMask & Hooks.Update) != 0) _update.Add(c);
        if ((c.HookMask & Hooks.LateUpdate) != 0) _late.Add(c);
        if (_batchDepth > 0) _pendingAwake.Add(c);
        else if (go.ActiveInHierarchy) DoAwake(c);
    }

    private void DoAwake(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        if ((c.HookMask & Hooks.Awake) != 0) Call(c, Hooks.Awake, static x => x.Awake());
        if (c.IsActiveAndEnabled) Enable(c);
    }

    private void Enable(Component c)
    {
        if (!c.EnabledNotified)
        {
            c.EnabledNotified = true;
            if ((c.HookMask & Hooks.OnEnable) != 0) Call(c, Hooks.OnEnable, static x => x.OnEnable());
        }
        if (!c.Started && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        if ((c.HookMask & Hooks.OnDisable) != 0) Call(c, Hooks.OnDisable, static x => x.OnDisable());
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.Awoken) return;
        if (c.IsActiveAndEnabled) Enable(c); else Disable(c);
    }

    internal void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent is null || go.Transform.Parent.GameObject.ActiveInHierarchy;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.ActiveSelf;
        bool was = go.InHierarchyCache;
        go.InHierarchyCache = now;
        if (now != was)
        {
            // Components can be added or removed by the hooks; walk over a copy (pooled: objects
            // switched on and off over and over, like pooled bricks, allocate nothing).
            using var comps = new ListSnapshot<Component>(go.ComponentList);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || go.OffBooks) continue;
                if (now)
                {
                    if (!c.Awoken) { if (_batchDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); } else DoAwake(c); }
                    else if (c.Enabled) Enable(c);
                }
                else Disable(c);
            }
        }
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) Propagate(kids[i].GameObject, now);
    }

    internal void OnParentChanged(GameObject go)
    {
        var parent = go.Transform.Parent;
        var scene = parent?.GameObject.Scene ?? (go.SurvivesLoads ? Scenes.Persistent : go.Scene);
        SetScene(go, scene);
        RefreshActive(go);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.ChildList) SetScene(c.GameObject, scene);
    }

    // ---------------------------------------------------------------- building

    /// <summary>Runs <paramref name="build"/> with creation hooks held back until it returns.</summary>
    internal void BuildBatch(Action build, string what)
    {
        BeginBatch();
        try { build(); }
        catch (Exception e) { Log.Error($"building {what} failed: {e}"); }
        finally { EndBatch(); }
    }

    internal void BeginBatch()
    {
        // Where this batch's own components start in the held-back list: one opened by a creation
        // hook while the list is being worked through creates only what it made itself.
        if (_batchDepth == 0) _batchStart = _pendingAwake.Count;
        _batchDepth++;
    }

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // The creation hooks run here may open batches of their own; each takes what it made
        // off the end of the list before this loop goes on.
        int start = _batchStart;
        for (int i = start; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) DoAwake(c);
        }
        _pendingAwake.RemoveRange(start, _pendingAwake.Count - start);
    }

    internal GameObject Instantiate(Template template, Transform? parent, Vector3 position, Quaternion rotation, bool worldPose)
    {
        BeginBatch();
        GameObject root;
        try
        {
            root = template.Build();
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (worldPose) root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { EndBatch(); }
        return root;
    }

    private PreparedObject? _offBooks;

    /// <summary>
    /// Builds <paramref name="template"/>'s tree now without putting it in the scene: its objects
    /// and components take no id, no order and no place in any list, and run no hook, until
    /// <see cref="Adopt"/> gives them all of that exactly as an <see cref="Instantiate"/> at that
    /// moment would have. Its colliders' physics bodies are made now and kept aside.
    /// </summary>
    internal PreparedObject Prepare(Template template)
    {
        if (_offBooks is not null) throw new InvalidOperationException("a template is being built ahead already");
        var prepared = new PreparedObject();
        _offBooks = prepared;
        try { prepared.Root = template.Build(); }
        finally { _offBooks = null; }
        int components = prepared.Components.Count;
        foreach (var c in prepared.Components)
            if (c is Physics.Collider collider) Physics.PrepareParked(collider);
        // Room in the lists it will join, on top of what they hold now.
        int objects = prepared.Objects.Count;
        AllObjects.EnsureCapacity(AllObjects.Count + objects + PreparedRoom);
        AllComponents.EnsureCapacity(AllComponents.Count + components + PreparedRoom);
        _pendingAwake.EnsureCapacity(_pendingAwake.Count + components + PreparedRoom);
        _fixed.Reserve(components + PreparedRoom);
        _update.Reserve(components + PreparedRoom);
        _late.Reserve(components + PreparedRoom);
        foreach (var go in prepared.Objects)
        {
            if (!_byTag.TryGetValue(go.Tag, out var l)) _byTag[go.Tag] = l = new List<GameObject>();
            l.EnsureCapacity(l.Count + objects + PreparedRoom);
        }
        return prepared;
    }

    /// <summary>Room a prepared object keeps in the runtime's lists for what joins them before it is instantiated.</summary>
    private const int PreparedRoom = 64;

    /// <summary>Puts a prepared tree into the scene, as <see cref="Instantiate"/> would build it now.</summary>
    internal GameObject Adopt(PreparedObject prepared, Transform? parent, Vector3 position, Quaternion rotation, bool worldPose)
    {
        if (prepared.Adopted) throw new InvalidOperationException("a prepared object is instantiated once");
        prepared.Adopted = true;
        var root = prepared.Root;
        BeginBatch();
        try
        {
            foreach (var go in prepared.Objects)
            {
                go.Prepared = null;
                go.Scene = Scenes.ActiveSceneForNewObjects;
                go.Id = Register(go);
            }
            foreach (var c in prepared.Components)
                if (!c.IsDestroyed) Enroll(c);
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (worldPose) root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally { EndBatch(); }
        return root;
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(EngineObject o, float delay)
        => _destroyQueue.Add((o, Clock.Time + Math.Max(0f, delay)));

    internal void RunDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        double now = Clock.Time;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (o, due) = _destroyQueue[i];
            if (due > now) continue;
            _destroyQueue.RemoveAt(i--);
            DestroyNow(o);
        }
        CompactObjects();
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o.IsDestroyed) return;
        if (o is GameObject go)
        {
            var parent = go.Transform.Parent;
            NotifyDisable(go);
            NotifyDestroy(go);
            MarkDestroyed(go);
            if (parent is not null && !parent.GameObject.IsDestroyed) parent.ChildList.Remove(go.Transform);
            _objectsHoles = true;
        }
        else if (o is Component c)
        {
            if (c.Awoken) Disable(c);
            if (c.Awoken && (c.HookMask & Hooks.OnDestroy) != 0) Call(c, Hooks.OnDestroy, static x => x.OnDestroy());
            c.IsDestroyed = true;
            c.GameObject.ComponentList.Remove(c);
            Tweens.KillTarget(c);
        }
    }

    private static void NotifyDisable(GameObject go)
    {
        using (var comps = new ListSnapshot<Component>(go.ComponentList))
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is { IsDestroyed: false, Awoken: true } c) Disable(c);
        using var kids = new ListSnapshot<Transform>(go.Transform.ChildList);
        for (int i = 0; i < kids.Count; i++) NotifyDisable(kids[i].GameObject);
    }

    private static void NotifyDestroy(GameObject go)
    {
        using (var comps = new ListSnapshot<Component>(go.ComponentList))
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is { IsDestroyed: false, Awoken: true } c && (c.HookMask & Hooks.OnDestroy) != 0)
                    Call(c, Hooks.OnDestroy, static x => x.OnDestroy());
        using var kids = new ListSnapshot<Transform>(go.Transform.ChildList);
        for (int i = 0; i < kids.Count; i++) NotifyDestroy(kids[i].GameObject);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        if (_byTag.TryGetValue(go.Tag, out var l)) l.Remove(go);
        foreach (var c in go.ComponentList) c.IsDestroyed = true;
        Tweens.KillTargetsOf(go);
        foreach (var k in go.Transform.ChildList) MarkDestroyed(k.GameObject);
    }

    private void CompactObjects()
    {
        if (!_objectsHoles) return;
        AllObjects.RemoveAll(static g => g.IsDestroyed);
        AllComponents.RemoveAll(static c => c.IsDestroyed);
        _objectsHoles = false;
    }

    /// <summary>
    /// Destroys every object, those that survive scene loads too, running their disable and destroy
    /// hooks as the end of a process does. Hosts that make many runtimes in one process (tests)
    /// call it before <see cref="Dispose"/>, so a component that joined a static event leaves it
    /// instead of being called later from another runtime's frames.
    /// </summary>
    public void DestroyAll()
    {
        if (IsDisposed) return;
        _current = this;
        var roots = new List<GameObject>();
        foreach (var go in AllObjects)
            if (!go.IsDestroyed && go.Transform.Parent is null) roots.Add(go);
        foreach (var go in roots) DestroyNow(go);
        _destroyQueue.Clear();
        CompactObjects();
    }

    /// <summary>Destroys every object that does not survive scene loads.</summary>
    internal void UnloadScene()
    {
        var roots = new List<GameObject>();
        foreach (var go in AllObjects)
            if (!go.IsDestroyed && go.Transform.Parent is null && !go.SurvivesLoads) roots.Add(go);
        foreach (var go in roots) DestroyNow(go);
        foreach (var go in AllObjects)
            if (!go.IsDestroyed && go.SurvivesLoads && go.Transform.Parent is null) SetScene(go, Scenes.Persistent);
        _destroyQueue.RemoveAll(static d => d.Obj.IsDestroyed);
        CompactObjects();
    }

    // ---------------------------------------------------------------- finding

    internal GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return null;
        foreach (var go in l) if (go.ActiveInHierarchy) return go;
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        if (_byTag.TryGetValue(tag, out var l))
            foreach (var go in l) if (go.ActiveInHierarchy) r.Add(go);
        return r;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var go in AllObjects) if (go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        foreach (var c in AllComponents) if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Every active and enabled component of type <typeparamref name="T"/>, added to <paramref name="into"/> (a tool's reused list).</summary>
    internal void FindObjectsOfType<T>(List<T> into) where T : Component
    {
        foreach (var c in AllComponents) if (c is T t && c.IsActiveAndEnabled) into.Add(t);
    }

    internal List<T> FindObjectsOfType<T>() where T : Component
    {
        var r = new List<T>();
        foreach (var c in AllComponents) if (c is T t && c.IsActiveAndEnabled) r.Add(t);
        return r;
    }

    /// <summary>Every live object whose name matches, active or not (tests and tools).</summary>
    public List<GameObject> FindAllByName(string name)
    {
        var r = new List<GameObject>();
        foreach (var go in AllObjects) if (!go.IsDestroyed && go.Name == name) r.Add(go);
        return r;
    }
}
