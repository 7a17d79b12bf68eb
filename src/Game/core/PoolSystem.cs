using System.Collections.Generic;
using Engine;

/// <summary>
/// Keeps deactivated copies of template objects for reuse, one pool per object name. Holders
/// are ordinary scene objects: when a scene load has destroyed a pool's holder, the pool starts
/// over with a new holder in the current scene, and copies destroyed with the old scene are
/// never handed out.
/// </summary>
public abstract class PoolSystem
{
    public static List<PoolClass> pools = new();

    // Pools made by an earlier engine runtime (tests run one per host) hold objects of that run.
    private static Runtime? poolsRuntime;

    /// <summary>A ready copy of the object <paramref name="IPoolObject"/> stands for: the longest-waiting one, or a new one.</summary>
    public static GameObject InstantiniatePool(IPoolObject IPoolObject)
    {
        var source = IPoolObject.GameObject;
        var pool = FindPoolClass(source.Name);
        var waiting = pool.pools;
        while (waiting.Count > 0)
        {
            var copy = waiting[0];
            waiting.RemoveAt(0);
            if (!EngineObject.Alive(copy)) continue;
            copy.SetActive(true);
            return copy;
        }
        var made = EngineObject.Instantiate(source, pool.Parent);
        // The copy keeps the template's name so that it finds this pool when handed back.
        made.Name = source.Name;
        return made;
    }

    /// <summary>
    /// Hands a copy back: it is deactivated where it is, not moved or destroyed. A copy already
    /// waiting is not listed again, so it can never be handed out to two users at once.
    /// </summary>
    public static void DestroyPool(IPoolObject IPoolObject)
    {
        var go = IPoolObject.GameObject;
        var waiting = FindPoolClass(go.Name).pools;
        if (!waiting.Contains(go)) waiting.Add(go);
        go.SetActive(false);
    }

    private static PoolClass FindPoolClass(string type)
    {
        if (!ReferenceEquals(poolsRuntime, Runtime.Current))
        {
            pools.Clear();
            poolsRuntime = Runtime.Current;
        }
        for (int i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            if (!string.Equals(pool.TypePool, type, System.StringComparison.Ordinal)) continue;
            if (EngineObject.Alive(pool.Parent.GameObject)) return pool;
            var renewed = NewPool(type);
            renewed.pools.AddRange(pool.pools);
            pools[i] = renewed;
            return renewed;
        }
        var created = NewPool(type);
        pools.Add(created);
        return created;
    }

    private static PoolClass NewPool(string type) => new(type, new GameObject(type + "s").Transform);
}
