namespace Engine.Physics;

/// <summary>The physics scene over Jitter2. (Placeholder until the physics layer lands.)</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>One physics step: push moved transforms, step, pull bodies back, deliver events.</summary>
    internal void Step(float dt) { }

    internal void OnLayerChanged(GameObject go) { }
}
