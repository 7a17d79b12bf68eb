using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics;

// Room in Jitter's own collections, made before a scene runs.
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts a moving body's set holds before it grows: a car on a bridge touches a
    /// few bricks under it, a wall and another car at once.</summary>
    internal const int DynamicBodyContacts = 7;
    /// <summary>Moving bodies a moving body touches at once before its list grows (cars in a crash, a knocked brick).</summary>
    internal const int DynamicBodyConnections = 4;
    /// <summary>Contacts a solid static collider's set holds before it grows: the cars and a
    /// knocked brick or two on it at once.</summary>
    internal const int StaticBodyContacts = 7;
    /// <summary>Moving bodies one island holds before its set grows: the cars of a level in one pile-up, and a brick or two.</summary>
    internal const int IslandBodies = 7;
    /// <summary>Room in each of Jitter's step-wide lists (awake bodies, contacts, arbiters waiting
    /// or retired, islands), far above what a level meets (a few cars, a few dozen contacts).</summary>
    internal const int StepListRoom = 512;
    /// <summary>Nodes of the broad phase's tree waiting for reuse: colliders switched off all race
    /// long (grid bricks, pick-ups, bricks laid over) free two nodes each until they come back.</summary>
    internal const int FreeTreeNodes = 2048;
    /// <summary>Spare contact records and islands Jitter takes before it makes new ones.</summary>
    internal const int SpareArbiters = 128, SpareIslands = 32;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    // Jitter keeps these collections internal and has no setting for their size; it grows each
    // to a new peak the first time a race reaches one (a body's first contact, a fifth car in
    // one island, a busier step than any before), which allocates mid-race. They are found once
    // by name; with a Jitter build laid out otherwise a missing one is left to grow as before.
    // Capacity is no part of a result: a set or dictionary walks its entries in the order they
    // were added whatever its size, a list or stack holds the same items, and a spare contact
    // record or island is taken just as a new one would have been made (neither has an id).
    private static readonly bool BodyListsFound =
        typeof(RigidBody).GetField("InternalContacts", Private)?.FieldType == typeof(HashSet<Arbiter>)
        && typeof(RigidBody).GetField("InternalConnections", Private)?.FieldType == typeof(List<RigidBody>)
        && typeof(Island).GetField("InternalBodies", Private)?.FieldType == typeof(HashSet<RigidBody>);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    /// <summary>Sizes the world's step-wide collections and fills its pools of contact records and
    /// islands, once, as the world is made.</summary>
    private void ReserveStepLists()
    {
        var w = _world;
        (Field(w, "handleToIsland") as Dictionary<int, int>)?.EnsureCapacity(StepListRoom);
        (Field(w, "dispatchArbiters") as List<Arbiter>)?.EnsureCapacity(StepListRoom);
        (Field(w, "retiredArbiters") as List<Arbiter>)?.EnsureCapacity(StepListRoom);
        (Field(w, "inactivateIslands") as Stack<(Island, bool)>)?.EnsureCapacity(StepListRoom);
        // Lists of Jitter's own entry types: their capacity is set through the list's property.
        foreach (string name in (string[])["sortedContacts", "islandRanges"])
            if (Field(w, name) is { } list && list.GetType().GetProperty("Capacity") is { CanWrite: true } capacity)
                capacity.SetValue(list, StepListRoom);
        // Jitter's bags (arbiters made or broken in a step) are empty as the world starts: a larger array is all they need.
        foreach (string name in (string[])["deferredArbiters", "brokenArbiters"])
            if (Field(w, name) is { } bag && bag.GetType().GetField("array", Private) is { } array && array.FieldType.IsArray)
                array.SetValue(bag, Array.CreateInstance(array.FieldType.GetElementType()!, StepListRoom));
        // The table of arbiters is split into shards by key; each holds its share with room to spare.
        if (Field(w, "arbiters") is { } table && table.GetType().GetField("dictionaries", Private)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(Math.Max(16, 2 * StepListRoom / shards.Length));
        (FreeNodesField?.GetValue(w.DynamicTree) as Stack<int>)?.EnsureCapacity(FreeTreeNodes);
        if (Field(w, "arbiterPool") is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(StepListRoom);
            for (int i = 0; i < SpareArbiters; i++) arbiters.Push(new Arbiter());
        }
        if (Field(w, "islandPool") is Stack<Island> islands)
        {
            islands.EnsureCapacity(StepListRoom);
            for (int i = 0; i < SpareIslands; i++)
            {
                var island = new Island();
                if (BodyListsFound) BodiesOf(island).EnsureCapacity(IslandBodies);
                islands.Push(island);
            }
        }
    }

    private static readonly FieldInfo? FreeNodesField = typeof(DynamicTree).GetField("freeNodes", Private);

    private static object? Field(World w, string name) => typeof(World).GetField(name, Private)?.GetValue(w);

    /// <summary>Room in a moving body's own lists (its contacts, the moving bodies it touches, its
    /// island) for the most a race gives it at once. Called as the body joins; does nothing once
    /// they have the room.</summary>
    private static void ReserveDynamicBody(RigidBody body)
    {
        if (!BodyListsFound) return;
        ContactsOf(body).EnsureCapacity(DynamicBodyContacts);
        var connections = ConnectionsOf(body);
        if (connections.Capacity < DynamicBodyConnections) connections.Capacity = DynamicBodyConnections;
        BodiesOf(body.Island).EnsureCapacity(IslandBodies);
    }

    /// <summary>Room in a solid static collider's body's set of contacts (the first contact of a
    /// grid brick or a bridge step would otherwise make it mid-race). Triggers make no contacts.</summary>
    private static void ReserveStaticBody(RigidBody body)
    {
        if (!BodyListsFound) return;
        ContactsOf(body).EnsureCapacity(StaticBodyContacts);
    }
}
