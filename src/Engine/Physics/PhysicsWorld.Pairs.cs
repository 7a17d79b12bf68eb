using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Engine.Physics;

// The size of Jitter's table of potential pairs.
public sealed partial class PhysicsWorld
{
    /// <summary>Slots of the small pair table, where a level's few dozen pairs live.</summary>
    internal const int SmallPairSlots = 1024;

    /// <summary>Slots of the table Jitter makes with a world (its smallest size), kept as the largest of the three.</summary>
    internal const int LargePairSlots = 16384;

    /// <summary>Slots of the middle table, for the pairs of a heap of loose bodies (a knocked-over brick stack).</summary>
    internal const int MiddlePairSlots = 4096;

    /// <summary>Whether the world keeps its pairs in the small tables while they fit (tests compare both ways).</summary>
    internal bool SmallPairTable { get; set; } = true;

    // The three tables pairs move between: ours, made with the world's first fitting, and the one
    // Jitter made with the world (its smallest size). Jitter grows a table that is half full into a
    // new one, so the pairs move up a table before that can happen and only a burst beyond
    // anything the tables hold makes Jitter allocate.
    private Array? _smallPairSlots, _middlePairSlots, _largePairSlots;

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
    /// files it). The order in which the narrow phase meets the pairs does not change a step's
    /// result (the hash is seeded anew in every process, so it differs from run to run anyway):
    /// the deterministic solver orders contacts by itself, and trigger and contact events are
    /// sorted before they are delivered.
    /// <para>
    /// Jitter grows a half-full table into a new array of its smallest size, 128 KB, each time, so
    /// a heap of bricks knocked loose (its pairs went 100, 215, 780, 1,470 in four steps) would
    /// make one with every heap. Before each step the pairs move up a table once they fill an
    /// eighth of theirs (a step that multiplies them by four still leaves that table under half
    /// full) and down once they fit a sixteenth of the smaller one (so a count that hovers does
    /// not move them back and forth); the largest is the table Jitter made with the world, kept.
    /// </para>
    /// </summary>
    private void FitPairTable()
    {
        if (!SmallPairTable || SlotsField is null) return;
        var (size, count) = _world.DynamicTree.HashSetInfo;
        bool small = size == SmallPairSlots, middle = size == MiddlePairSlots;
        // Stays where it is most of the time: checked without touching Jitter's internals.
        if (small && count * 8 <= SmallPairSlots) return;
        if (middle && count * 8 <= MiddlePairSlots && count * 16 > SmallPairSlots) return;
        if (!small && !middle && count * 16 > MiddlePairSlots) return;
        var set = PairSetField!.GetValue(_world.DynamicTree);
        if (set is null || SlotsField.GetValue(set) is not Array slots) return;
        // Jitter's own table of its smallest size (the one it made with the world, or one a burst
        // past every table grew): the largest of the three from now on. A bigger one is left behind.
        if (size == LargePairSlots) _largePairSlots = slots;
        _smallPairSlots ??= Array.CreateInstanceFromArrayType(slots.GetType(), SmallPairSlots);
        _middlePairSlots ??= Array.CreateInstanceFromArrayType(slots.GetType(), MiddlePairSlots);
        Array? to;
        if (small) to = _middlePairSlots;
        else if (middle) to = count * 8 > MiddlePairSlots ? _largePairSlots : _smallPairSlots;
        else to = count * 16 <= SmallPairSlots ? _smallPairSlots : _middlePairSlots;
        if (to is null || to.Length * 2 <= count * 4) return;
        Refile(slots, to);
        SlotsField.SetValue(set, to);
    }

    /// <summary>Files every pair of <paramref name="from"/> into <paramref name="to"/>, emptied first, where Jitter looks for it.</summary>
    private static void Refile(Array from, Array to)
    {
        var src = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(from)), from.Length);
        var dst = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(to)), to.Length);
        dst.Clear();
        int mask = dst.Length - 1;
        for (int i = 0; i < src.Length; i++)
        {
            long id = src[i];
            if (id == 0) continue;
            int h = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (dst[h] != 0) h = (h + 1) & mask;
            dst[h] = id;
        }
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
