namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>True once the runtime has ended and the world's memory is released.</summary>
    public bool IsDisposed => _world.IsDisposed;

    /// <summary>
    /// Releases Jitter's unmanaged buffers. Every component that had a body lets go of it first,
    /// so a component of an ended runtime that is still reachable (a static left pointing at it)
    /// keeps its last velocity and behaves as if it had never joined a world, instead of reading
    /// and writing memory that is gone.
    /// </summary>
    internal void Dispose()
    {
        if (IsDisposed) return;
        foreach (var entry in _bodies)
        {
            entry.Rigidbody?.Detach();
            foreach (var c in entry.Colliders) c.Detach();
        }
        _bodies.Clear();
        _world.Dispose();
    }
}
