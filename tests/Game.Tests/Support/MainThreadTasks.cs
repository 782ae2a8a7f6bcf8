using VoxelVolley.Engine;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>Starting asynchronous game work on a headless host's main thread and reading what it finished with.</summary>
internal static class MainThreadTasks
{
    /// <summary>Runs <paramref name="start"/> on the main thread, as game code runs, and hands back what it returned.</summary>
    public static T OnMainThread<T>(this HeadlessHost host, Func<T> start)
    {
        T result = default!;
        host.RunOnMainThread(() => result = start());
        return result;
    }

    /// <summary>The result of a task the main loop has already finished; never blocks.</summary>
    public static T Finished<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }
}
