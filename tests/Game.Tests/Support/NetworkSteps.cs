using VoxelVolley.Engine;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// Awaiting network work on a headless host: the work runs on the main thread as the game's does, and the host
/// never lets its game time run ahead of real time, so a transport's frame-counted time-out still means at
/// least as many seconds of real time on a loaded machine, where a real server may be slow to answer.
/// </summary>
internal static class NetworkSteps
{
    public static T Await<T>(this HeadlessHost host, Func<Task<T>> start, double realSeconds = 30)
    {
        var task = host.OnMainThread(start);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var gameSeconds = 0.0;
        while (!task.IsCompleted)
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException($"The work did not finish within {realSeconds} s of real time.");
            var ahead = gameSeconds - watch.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.05)));
            host.Step();
            gameSeconds += host.DeltaTime;
        }

        // A finished task: hands back its result or throws its own exception, not an aggregate.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, game time never ahead of real time; false when it still
    /// does not after <paramref name="realSeconds"/> of real time.
    /// </summary>
    public static bool StepUntilReal(this HeadlessHost host, Func<bool> condition, double realSeconds = 30)
    {
        host.Runtime.MakeCurrent();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var gameSeconds = 0.0;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            var ahead = gameSeconds - watch.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.05)));
            host.Step();
            gameSeconds += host.DeltaTime;
        }

        return true;
    }

    /// <summary>Steps <paramref name="gameSeconds"/> of game time, never ahead of real time.</summary>
    public static void StepReal(this HeadlessHost host, double gameSeconds)
    {
        var frames = (int)Math.Ceiling(gameSeconds / host.DeltaTime - 1e-4);
        var done = 0;
        host.StepUntilReal(() => done++ >= frames, gameSeconds * 4 + 30);
    }

    public static void Await(this HeadlessHost host, Func<Task> start, double realSeconds = 30) =>
        host.Await(async () =>
        {
            await start();
            return true;
        }, realSeconds);
}
