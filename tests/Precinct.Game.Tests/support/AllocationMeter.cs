namespace Precinct.Game.Tests.Support;

/// <summary>
/// Counts the bytes a piece of work allocates on this thread. While other tests run on other
/// threads the runtime now and then allocates on this one too (a few kilobytes, at random), so
/// the work is measured up to three times and the least is kept: a real allocation in the work
/// shows in every window.
/// </summary>
public static class AllocationMeter
{
    public static long Least(Action work, int windows = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
