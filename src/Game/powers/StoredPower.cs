using Engine;

/// <summary>
/// Marks a power object or a power's effect as one of the level's store (see
/// <see cref="BrickCreator.TakePower(Template, System.Numerics.Vector3)"/>): when it has done its part it waits there for the next
/// placement or pick-up instead of being destroyed, so powers showing up all race long make no
/// new objects.
/// </summary>
public sealed class StoredPower : Component
{
    internal Template? source;
    internal BrickCreator? store;
    internal bool waiting;
    /// <summary>The pose the template gives it, which a reused one starts from again.</summary>
    internal System.Numerics.Vector3 restPosition;
    internal System.Numerics.Quaternion restRotation = System.Numerics.Quaternion.Identity;
    internal System.Numerics.Vector3 restScale = System.Numerics.Vector3.One;

    /// <summary>Takes <paramref name="go"/> out of the race: back to its store, or destroyed when it has none.</summary>
    public static void Release(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        if (go.GetComponent<StoredPower>() is { store: { } s } tag && Alive(s) && tag.source is not null) s.ReturnPower(tag);
        else Destroy(go);
    }
}
