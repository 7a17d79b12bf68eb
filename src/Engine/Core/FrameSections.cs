using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Where a frame's time goes, section by section, summed over the frames run while
/// <see cref="On"/> is set (the race benchmark turns it on; the game never does). Off, each
/// section costs one flag test. With <see cref="ByComponent"/> also set, the component hooks'
/// time is split by component type as well (that costs a clock read per call).
/// </summary>
internal static class FrameSections
{
    internal enum Section
    {
        Input,
        FixedHooks,
        PhysicsRoutines,
        PhysicsTweens,
        PushTransforms,
        ApplyMoves,
        JitterStep,
        PullTransforms,
        TriggerEvents,
        ContactEvents,
        Dispatch,
        Starts,
        UpdateHooks,
        Routines,
        DelayedCalls,
        Tweens,
        LateHooks,
        Render,
        EndOfFrameRoutines,
        Destruction,
        SceneLoad,
        Audio,
        Count,
    }

    internal static bool On;
    internal static bool ByComponent;
    internal static readonly long[] Ticks = new long[(int)Section.Count];
    /// <summary>Jitter's own split of its steps (milliseconds, by <see cref="Jitter2.World.Timings"/>).</summary>
    internal static readonly double[] JitterMs = new double[(int)Jitter2.World.Timings.Last];
    internal static readonly Dictionary<(Type, Hooks), long> HookTicks = new(256);

    internal static void Clear()
    {
        Array.Clear(Ticks);
        Array.Clear(JitterMs);
        HookTicks.Clear();
    }

    /// <summary>Adds the time since <paramref name="since"/> to <paramref name="s"/>; returns now, the next section's start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long Lap(Section s, long since)
    {
        long now = Stopwatch.GetTimestamp();
        Ticks[(int)s] += now - since;
        return now;
    }

    internal static void AddHook(Type type, Hooks hook, long ticks)
    {
        ref long t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(HookTicks, (type, hook), out _);
        t += ticks;
    }
}
