namespace Engine.Tests;

/// <summary>Bytes a piece of code allocates on the test's own thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="round"/> allocated over <paramref name="rounds"/> runs. Code
    /// that allocates per call does so in every round; a stray allocation of the runtime's own on
    /// this thread (seen now and then on a loaded machine) spoils one round, not all of them.
    /// </summary>
    public static long LeastOf(int rounds, Action round)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
