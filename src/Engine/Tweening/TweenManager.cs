namespace Engine.Tweening;

/// <summary>Runs every tween. (Placeholder until the tweening layer lands.)</summary>
public sealed class TweenManager
{
    private readonly Runtime _runtime;

    internal TweenManager(Runtime runtime) => _runtime = runtime;

    internal void UpdatePhysics(float dt) { }
    internal void UpdateFrame(float dt, float unscaledDt) { }
    /// <summary>Kills tweens whose target is this component.</summary>
    internal void KillTarget(object target) { }
    /// <summary>Kills tweens whose target belongs to this object (its transform, components, materials).</summary>
    internal void KillTargetsOf(GameObject go) { }
}
