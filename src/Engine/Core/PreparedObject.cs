namespace Engine;

/// <summary>
/// An object tree built ahead from a template (<see cref="EngineObject.Prepare"/>) and not yet in
/// its scene: nothing finds it, it runs no hook and it holds no id, so making it changes nothing
/// that a race's result depends on. <see cref="EngineObject.Instantiate(PreparedObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>
/// puts it in the scene once, taking ids, orders and places in every list as a fresh
/// instantiation at that moment would, while allocating next to nothing: the way to have a
/// second object of a kind ready for the middle of a race.
/// </summary>
public sealed class PreparedObject : IDisposable
{
    internal PreparedObject() { }

    private GameObject? _root;

    /// <summary>The tree's root: its components may be looked up and set, and components added
    /// (they join with the rest, after them, when it comes into the scene).</summary>
    public GameObject Root
    {
        get => _root ?? throw new ObjectDisposedException(nameof(PreparedObject));
        internal set => _root = value;
    }
    internal readonly List<GameObject> Objects = new();
    internal readonly List<Component> Components = new();

    /// <summary>Whether it has been instantiated.</summary>
    public bool Adopted { get; internal set; }

    /// <summary>A prepared object never instantiated gives back what it kept in the physics world.</summary>
    public void Dispose()
    {
        if (Adopted || _root is null) return;
        var physics = _root.Runtime.Physics;
        foreach (var c in Components)
            if (c is Physics.Collider collider) physics.ReleaseParked(collider);
        _root = null;
    }
}
