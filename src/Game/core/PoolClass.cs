using System.Collections.Generic;
using Engine;

/// <summary>One pool: the copies of one object name waiting for reuse, oldest first, and their holder.</summary>
public class PoolClass
{
    private readonly string type;
    private readonly Transform parent;

    /// <summary>Inactive copies waiting for reuse, oldest first.</summary>
    public List<GameObject> pools = new();

    public PoolClass(string _type, Transform _parent)
    {
        type = _type;
        parent = _parent;
    }

    /// <summary>The object name this pool serves.</summary>
    public string TypePool => type;

    /// <summary>The holder new copies are placed under.</summary>
    public Transform Parent => parent;
}
