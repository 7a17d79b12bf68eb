using System.Buffers;

namespace Engine;

/// <summary>
/// A copy of a list to walk while the hooks it calls may add to or remove from the list, in a
/// pooled array (nothing allocated once the pool has warmed up). Dispose it when done:
/// <c>using var comps = new ListSnapshot&lt;Component&gt;(go.ComponentList);</c>
/// </summary>
internal readonly ref struct ListSnapshot<T> where T : class
{
    private readonly T[] _items;

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
}
