namespace VoxelVolley.Engine.Tests.Support;

/// <summary>
/// Bytes a piece of code allocates on the calling thread, measured over a few windows with the least kept: a
/// steady-state allocation shows in every window, while the runtime's own one-off work on the thread (a method
/// moving to its optimised form, a first-time table) shows in one at most.
/// </summary>
public static class Allocations
{
    public static long LeastOf(Action work, int windows = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < windows && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
