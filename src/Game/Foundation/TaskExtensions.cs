using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Tasks: fire-and-forget with the failure logged, and a result or a fallback after a time-out of frame time.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run on without the caller waiting for it; its failure goes to
    /// <see cref="Utilities.ProcessException"/> (or is dropped when <paramref name="logExceptions"/> is false).
    /// </summary>
    public static void Forget(this Task task, bool logExceptions = true)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully) return;
        _ = ObserveAsync(task, logExceptions);
    }

    /// <summary>
    /// The task's result, or <paramref name="fallback"/> when <paramref name="timeout"/> of unscaled frame time
    /// passes first (checked once per frame on the main loop, so a paused time scale does not stop it). The task
    /// is not cancelled and its later result is ignored; its failure reaches the caller.
    /// </summary>
    public static async Task<T> WithTimeout<T>(this Task<T> task, TimeSpan timeout, T fallback)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) return await task;
        using var stopWaiting = new CancellationTokenSource();
        var delay = GameTask.Delay((float)timeout.TotalSeconds, unscaled: true, stopWaiting.Token);
        var first = await Task.WhenAny(task, delay);
        if (first != task) return fallback;
        stopWaiting.Cancel();
        return await task;
    }

    private static async Task ObserveAsync(Task task, bool logExceptions)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            if (logExceptions) Utilities.ProcessException(e);
        }
    }
}
