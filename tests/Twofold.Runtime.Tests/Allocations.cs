namespace Twofold.Runtime.Tests;

/// <summary>
/// Bytes a piece of work allocates once warm. The runtime may allocate on the thread while it
/// recompiles a hot method, so the work is measured in a few rounds and the quietest one counts.
/// </summary>
public static class Allocations
{
    public static long Steady(Action _work, int _rounds = 5)
    {
        var least = long.MaxValue;
        for (var r = 0; r < _rounds && least != 0; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
