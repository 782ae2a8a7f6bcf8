using VoxelVolley.Engine;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// Awaiting network work on a headless host: the work runs on the main thread as the game's does, and the host
/// steps its frames a little slower than real time passes, so answers from a real server arrive within a
/// few frames and a transport's frame-counted time-out still means seconds.
/// </summary>
internal static class NetworkSteps
{
    public static T Await<T>(this HeadlessHost host, Func<Task<T>> start, double realSeconds = 30)
    {
        var task = host.OnMainThread(start);
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The work did not finish within {realSeconds} s of real time.");
            host.Step();
            Thread.Sleep(4);
        }

        // A finished task: hands back its result or throws its own exception, not an aggregate.
        return task.GetAwaiter().GetResult();
    }

    public static void Await(this HeadlessHost host, Func<Task> start, double realSeconds = 30) =>
        host.Await(async () =>
        {
            await start();
            return true;
        }, realSeconds);
}
