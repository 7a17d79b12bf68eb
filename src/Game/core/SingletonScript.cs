using Engine;

/// <summary>
/// Base of the scene-wide services (<c>EventManager</c>, <c>PanelManager</c>, …): each registers
/// itself when created and is reached through <see cref="Instance"/>. The last one created wins;
/// none is destroyed. The registration is never cleared, so code that runs while its scene is
/// being unloaded (a subscriber leaving in its destruction step) still reaches that scene's
/// service, until the next scene's copy registers.
/// </summary>
public abstract class SingletonScript<T> : Component where T : SingletonScript<T>
{
    /// <summary>The registered component; one slot per derived class.</summary>
    protected static SingletonScript<T>? ins;

    /// <summary>The component created last, or null when none has been created yet.</summary>
    public static T? Instance => (T?)ins;

    // Sealed so that no service can skip its registration by replacing the creation step.
    protected sealed override void Awake() => ins = this;
}
