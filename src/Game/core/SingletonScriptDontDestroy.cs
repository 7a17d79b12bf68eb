using Engine;

/// <summary>
/// Base of a service that lives for the whole run: the first one created is kept across scene
/// loads, and a copy met in a later scene removes its own component (its object and that
/// object's other components stay).
/// </summary>
public abstract class SingletonScriptDontDestroy<T> : Component where T : SingletonScriptDontDestroy<T>
{
    protected static SingletonScriptDontDestroy<T>? ins;

    // A component of an earlier run (tests start a fresh engine runtime per host) is not alive in
    // this one, although nothing ever destroyed it: registration is valid for its runtime only.
    private static Runtime? insRuntime;

    public static T? Instance => (T?)ins;

    protected sealed override void Awake()
    {
        if (Alive(ins) && ReferenceEquals(insRuntime, Runtime.Current))
        {
            Destroy(this);
            return;
        }
        ins = this;
        insRuntime = Runtime.Current;
        DontDestroyOnLoad(GameObject);
        OnKept();
    }

    /// <summary>The creation step of the copy that is kept (later copies never get it).</summary>
    protected virtual void OnKept() { }
}
