using Engine;

/// <summary>Something the object pool can keep: the pools are keyed on its scene object's name.</summary>
public interface IPoolObject
{
    GameObject GameObject { get; }
}
