namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>True once the runtime has ended and the world's memory is released.</summary>
    public bool IsDisposed => _world.IsDisposed;

    /// <summary>Releases Jitter's unmanaged buffers; every body and contact of the world is invalid after it.</summary>
    internal void Dispose() => _world.Dispose();
}
