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

    /// <summary>What the world holds now, for benchmarks: bodies by kind, colliders, Jitter's
    /// contacts and broad-phase proxies.</summary>
    internal string Census()
    {
        int statics = 0, dynamics = 0, kinematics = 0, colliders = 0, triggers = 0, activeBodies = 0;
        foreach (var e in _bodies)
        {
            if (e.IsStatic) statics++;
            else if (e.IsDynamic) dynamics++;
            else kinematics++;
            if (e.Body.IsActive) activeBodies++;
            foreach (var c in e.Colliders) { colliders++; if (c.IsTrigger) triggers++; }
        }
        var raw = _world.RawData;
        int proxies = _world.DynamicTree.Proxies.Count, activeProxies = _world.DynamicTree.Proxies.ActiveCount;
        var (slots, pairs) = _world.DynamicTree.HashSetInfo;
        return $"bodies {_bodies.Count} (static {statics}, dynamic {dynamics}, kinematic {kinematics}; active {activeBodies}), " +
            $"colliders {colliders} (triggers {triggers}), jitter bodies {raw.RigidBodies.Length} (active {raw.ActiveRigidBodies.Length}), " +
            $"contacts {raw.Contacts.Length} (active {raw.ActiveContacts.Length}), proxies {proxies} (active {activeProxies}), potential pairs {pairs}/{slots}, " +
            $"trigger pairs {_triggers.Count}, contact pairs {_contacts.Count}";
    }
}
