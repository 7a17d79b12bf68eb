/*
 * Checks that repeated calls of Application.DefaultReachability keep the same answer and allocate
 * nothing on the calling thread.
 */
using Engine.App;

namespace Engine.Tests.App;

public class ReachabilityCheckTests
{
    [Fact]
    public void The_desktop_network_check_answers_from_its_watcher_without_allocating()
    {
        // Called once before measuring, so any one-time set-up stays out of the count.
        var first = Application.DefaultReachability();
        int differing = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            if (Application.DefaultReachability() != first) differing++;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, differing);
    }
}
