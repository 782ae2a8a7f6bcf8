using System.Collections.Concurrent;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// The threads that play the levels of every <see cref="LevelRuns{TLevel, TResult}"/> in the test process, one per core, taking
/// work in the order it was posted. Proofs that run at the same time share them, so the machine plays one game
/// per core whatever the number of proofs, rather than a game per core for each.
/// </summary>
internal static class LevelWorkers
{
    private static readonly BlockingCollection<Action> s_ahead = new();

    private static readonly BlockingCollection<Action> s_queue = new();

    private static readonly Lazy<Thread[]> s_threads = new(static () => Enumerable.Range(1, Environment.ProcessorCount).Select(static number =>
    {
        var thread = new Thread(Work) { IsBackground = true, Name = "Level run " + number };
        thread.Start();
        return thread;
    }).ToArray());

    /// <summary>
    /// Queues the work behind what is already queued, or with <paramref name="ahead"/> before every piece not
    /// posted ahead (work many times longer than a level's, which must not wait for the catalogue); it must not throw.
    /// </summary>
    public static void Post(Action work, bool ahead = false)
    {
        _ = s_threads.Value;
        (ahead ? s_ahead : s_queue).Add(work);
    }

    private static void Work()
    {
        BlockingCollection<Action>[] queues = [s_ahead, s_queue];
        while (true)
        {
            // Takes from the first queue that holds work, in the order listed.
            BlockingCollection<Action>.TakeFromAny(queues, out var work);
            work!();
        }
    }
}
