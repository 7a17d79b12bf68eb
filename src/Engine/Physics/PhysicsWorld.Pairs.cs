using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Engine.Physics;

// The size of Jitter's table of potential pairs.
public sealed partial class PhysicsWorld
{
    /// <summary>Slots of the small pair table. Jitter grows a table that is half full; the small
    /// one is taken back once the pairs fill no more than a quarter of it.</summary>
    internal const int SmallPairSlots = 1024;

    /// <summary>Whether the world keeps its pairs in the small table while they fit (tests compare both ways).</summary>
    internal bool SmallPairTable { get; set; } = true;

    private Array? _smallPairSlots;

    // Jitter's table is internal to it: reached once per fitting, which is rare (the small table
    // is left only when it fills). Null with a Jitter build laid out otherwise: its own table then.
    private static readonly System.Reflection.FieldInfo? PairSetField =
        typeof(DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    private static readonly System.Reflection.FieldInfo? SlotsField = SlotsOfOneLong(PairSetField?.FieldType.GetField("Slots"));

    /// <summary>The field, if it holds an array of pairs that are each one 64-bit id (the two proxies' 32-bit ids, 0 for an empty slot).</summary>
    private static System.Reflection.FieldInfo? SlotsOfOneLong(System.Reflection.FieldInfo? f)
        => f?.FieldType.GetElementType() is { IsValueType: true } pair && Marshal.SizeOf(pair) == sizeof(long) ? f : null;

    /// <summary>Slots in Jitter's table of potential pairs now.</summary>
    internal int PairTableSlots => _world.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>Potential pairs in Jitter's table now.</summary>
    internal int PotentialPairCount => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>
    /// Jitter's table of potential pairs never has fewer than 16,384 slots, and its narrow phase
    /// walks every slot in every step, while a level has a few dozen pairs (the cars against what
    /// they pass near; resting static bodies pair with nothing): nearly all of that walk is over
    /// empty slots. While the pairs fit, they live in a small table of ours instead. Jitter uses
    /// it as its own (a pair's slot is its hash masked by the table's size, probing on, as Jitter
    /// files it), grows out of it into a table of its own when it fills, and gets it back here
    /// once the pairs fit again. The order in which the narrow phase meets the pairs does not
    /// change a step's result (the hash is seeded anew in every process, so it differs from run
    /// to run anyway): the deterministic solver orders contacts by itself, and trigger and
    /// contact events are sorted before they are delivered.
    /// </summary>
    private void FitPairTable()
    {
        if (!SmallPairTable || SlotsField is null) return;
        var (size, count) = _world.DynamicTree.HashSetInfo;
        if (size <= SmallPairSlots || count * 4 > SmallPairSlots) return;
        var set = PairSetField!.GetValue(_world.DynamicTree);
        if (set is null || SlotsField.GetValue(set) is not Array slots) return;
        var small = _smallPairSlots ??= Array.CreateInstanceFromArrayType(slots.GetType(), SmallPairSlots);
        var from = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);
        var to = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(small)), small.Length);
        to.Clear();
        int mask = to.Length - 1;
        for (int i = 0; i < from.Length; i++)
        {
            long id = from[i];
            if (id == 0) continue;
            int h = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[h] != 0) h = (h + 1) & mask;
            to[h] = id;
        }
        SlotsField.SetValue(set, small);
    }

    /// <summary>Whether every pair in Jitter's table sits where Jitter looks for it (no empty slot
    /// between its hash's slot and its own) and no pair is filed twice; for tests.</summary>
    internal bool PairTableIsSound()
    {
        if (SlotsField is null || PairSetField!.GetValue(_world.DynamicTree) is not { } set || SlotsField.GetValue(set) is not Array slots) return true;
        var ids = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);
        int mask = ids.Length - 1;
        var seen = new HashSet<long>();
        for (int i = 0; i < ids.Length; i++)
        {
            long id = ids[i];
            if (id == 0) continue;
            if (!seen.Add(id)) return false;
            for (int h = HashCode.Combine((int)id, (int)(id >> 32)) & mask; h != i; h = (h + 1) & mask)
                if (ids[h] == 0) return false;
        }
        return seen.Count == _world.DynamicTree.HashSetInfo.Count;
    }
}
