using Engine;

/// <summary>Makes its scene object poolable (see <see cref="PoolSystem"/>).</summary>
public class PoolObject : Component, IPoolObject
{
}
