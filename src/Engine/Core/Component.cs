using System.Collections;
using System.Numerics;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks a component
/// overrides, and only those: whether a type overrides a hook is decided once per type, so an
/// empty hook costs nothing.
///
/// Hook order, as the engine guarantees it (a test keeps the engine to it):
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first becomes active. For objects built by a
///   scene builder or a template, after the whole tree is built (authored values are set).</item>
/// <item><see cref="OnEnable"/> right after Awake and whenever it becomes active and enabled again.</item>
/// <item><see cref="Start"/> once, before its first physics or frame step, after every component
///   created with it (the whole scene, at a load) has had Awake.</item>
/// <item>Each frame: physics steps due (<see cref="FixedUpdate"/>, routines waiting for the physics
///   step, physics, then <see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>,
///   <see cref="OnCollisionEnter"/>), then <see cref="Update"/>, routines and delayed calls, tweens,
///   <see cref="LateUpdate"/>, drawing, end-of-frame routines, queued destruction and scene loads.</item>
/// <item><see cref="OnDisable"/> when deactivated or disabled, and before destruction.</item>
/// <item><see cref="OnDestroy"/> once, when destroyed (explicitly or by a scene load), if Awake ran.
///   An object that destroys itself in Awake while a scene loads (a later copy of an object kept
///   across loads) is gone before the first Start: it gets no Start and no step.</item>
/// </list>
/// Everything runs on the main thread. An exception thrown by a hook is logged and the frame goes on.
/// Game code overrides hooks as <c>protected override</c> (they are <c>protected internal</c> so the
/// engine's own components and tests can reach them).
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;

    /// <summary>The name of its object: renaming either renames both.</summary>
    public override string Name
    {
        get => GameObject?.Name ?? "";
        set { if (GameObject is not null) GameObject.Name = value; }
    }

    internal Hooks HookMask;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledNotified;
    internal long Order;
    /// <summary>Which kind of UI part this is, if any: the layout pass meets every component of every
    /// UI object each frame and tells them apart by this instead of by type tests.</summary>
    internal UI.UiPart UiPart;

    /// <summary>Disabled components get no frame or physics steps; their routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled) return;
            _enabled = value;
            if (!IsDestroyed && GameObject is not null) GameObject.Runtime.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    // ---- hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// A pair of colliders, at least one a trigger, began to overlap. Trigger events come once per
    /// pair of colliders, not per object: an object whose rigid body carries two colliders that
    /// both overlap one trigger (a car's capsule and its enlarged pick-up zone on a child) gets two
    /// enters, and later two exits. Put such a second collider on a layer that meets only what it
    /// is for (<see cref="Physics.PhysicsWorld.SetLayerCollisionMask"/>). The event reaches the
    /// collider's object and, if different, its rigid body's object.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap of a pair of colliders ended (or one of them left the world); once per
    /// pair whose enter was delivered, under the same rule as <see cref="OnTriggerEnter"/>.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// A pair of solid colliders began to touch: once per pair of colliders and per crash. A pair
    /// stays in contact while it keeps touching or drifts apart by less than
    /// <see cref="Physics.PhysicsWorld.ContactMargin"/>, so a body that keeps pushing or sliding
    /// along gets no second enter.
    /// </summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- look-ups (shortcuts to the object's) ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // ---- routines and delayed calls ----

    /// <summary>Starts a routine owned by this component; it runs up to its first yield now.
    /// It stops when this component is destroyed or its object is deactivated.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Runtime.Routines.Start(this, routine);

    /// <summary>
    /// As <see cref="StartRoutine(IEnumerator)"/>, on the handle <paramref name="reuse"/> when it
    /// <see cref="Routine.CanRestart"/> (and is this component's), so a routine started again and
    /// again allocates no new handle. Only for a handle nobody else keeps: one that waits on it
    /// would see it running again.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => GameObject.Runtime.Routines.Start(this, routine, reuse);

    /// <summary>
    /// A handle of this component that runs nothing yet (it is done and <see cref="Routine.CanRestart"/>):
    /// made while a scene loads, it lets the first <see cref="StartRoutine(IEnumerator, Routine?)"/>
    /// on it, late in a level, allocate nothing either.
    /// </summary>
    public Routine ReserveRoutine() => new(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time
    /// (real time with <paramref name="realTime"/>), unless this component is gone by then.</summary>
    public void Invoke(Action action, float delay, bool realTime = false)
        => GameObject.Runtime.Delayed.Add(this, action, delay, realTime);

    /// <summary>Calls the parameterless method of this component named <paramref name="methodName"/> after
    /// <paramref name="delay"/> seconds of game time. The method may be private and declared on any
    /// class this component's type derives from (the most derived one wins); an unknown name is logged.</summary>
    public void Invoke(string methodName, float delay) => InvokeByName(methodName, delay, false);

    /// <summary>As <see cref="Invoke(string, float)"/>, after <paramref name="seconds"/> of real time: the call
    /// comes while the game is paused (time scale 0), as timers behind a pause screen need.</summary>
    public void InvokeRealtime(string methodName, float seconds) => InvokeByName(methodName, seconds, true);

    private void InvokeByName(string methodName, float delay, bool realTime)
    {
        if (MethodCache.Get(this, methodName) is { } call)
            GameObject.Runtime.Delayed.Add(this, call, delay, realTime, methodName);
    }

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => GameObject.Runtime.Delayed.Cancel(this);

    /// <summary>Cancels this component's pending calls made by name with <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => GameObject.Runtime.Delayed.Cancel(this, methodName);

    /// <summary>True while this component has a delayed call pending.</summary>
    public bool IsInvoking() => GameObject.Runtime.Delayed.IsPending(this, null);

    /// <summary>True while a call made by name with <paramref name="methodName"/> is pending for this component.</summary>
    public bool IsInvoking(string methodName) => GameObject.Runtime.Delayed.IsPending(this, methodName);
}

/// <summary>Which hooks a component type overrides.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1, OnEnable = 2, Start = 4, FixedUpdate = 8, Update = 16, LateUpdate = 32,
    TriggerEnter = 64, TriggerExit = 128, CollisionEnter = 256, OnDisable = 512, OnDestroy = 1024,
}

internal static class HookTable
{
    private static readonly Dictionary<Type, Hooks> Cache = new();

    public static Hooks For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var h)) return h;
            h = Hooks.None;
            Check(type, "Awake", Hooks.Awake, ref h);
            Check(type, "OnEnable", Hooks.OnEnable, ref h);
            Check(type, "Start", Hooks.Start, ref h);
            Check(type, "FixedUpdate", Hooks.FixedUpdate, ref h);
            Check(type, "Update", Hooks.Update, ref h);
            Check(type, "LateUpdate", Hooks.LateUpdate, ref h);
            Check(type, "OnTriggerEnter", Hooks.TriggerEnter, ref h);
            Check(type, "OnTriggerExit", Hooks.TriggerExit, ref h);
            Check(type, "OnCollisionEnter", Hooks.CollisionEnter, ref h);
            Check(type, "OnDisable", Hooks.OnDisable, ref h);
            Check(type, "OnDestroy", Hooks.OnDestroy, ref h);
            Cache[type] = h;
            return h;
        }
    }

    private static void Check(Type type, string name, Hooks flag, ref Hooks h)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(all))
        {
            if (m.Name != name || m.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
            if (m.DeclaringType != typeof(Component)) h |= flag;
            return;
        }
    }
}

/// <summary>Looks up parameterless methods by name for delayed calls, once per type and name.</summary>
internal static class MethodCache
{
    private static readonly Dictionary<(Type, string), System.Reflection.MethodInfo?> Cache = new();

    /// <summary>A call of the named method on <paramref name="target"/>, or null (logged) when its class chain has none.</summary>
    public static Action? Get(Component target, string name)
    {
        var key = (target.GetType(), name);
        System.Reflection.MethodInfo? m;
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out m)) Cache[key] = m = Find(key.Item1, name);
        }
        if (m is null)
        {
            Log.Error($"{key.Item1.Name} has no parameterless method \"{name}\" returning nothing to invoke");
            return null;
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }

    /// <summary>Reflection hides a base class's private methods from its subclasses: walk the chain,
    /// most derived first.</summary>
    private static System.Reflection.MethodInfo? Find(Type type, string name)
    {
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, declared, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters) return m;
        }
        return null;
    }
}
