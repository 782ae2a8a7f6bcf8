namespace VoxelVolley.Engine;

/// <summary>Where the jobs a runtime schedules run: one of the two choices below.</summary>
public sealed class JobThreads
{
    private JobThreads(bool onSchedulingThread) => OnSchedulingThread = onSchedulingThread;

    /// <summary>
    /// On the process's job workers, the scheduling thread joining in when it completes a job: a game alone in
    /// its process, whose frames would otherwise leave the other cores idle.
    /// </summary>
    public static JobThreads Workers { get; } = new(false);

    /// <summary>
    /// On the scheduling thread, at once, before the handle is handed back: games side by side in one process
    /// (tests), which keep the cores busy already, and whose jobs would only queue behind each other at the
    /// workers and pay for waking them and for their idle spin. A job's failure is still reported at
    /// <see cref="JobHandle.Complete"/>, as from the workers.
    /// </summary>
    public static JobThreads SchedulingThread { get; } = new(true);

    public bool OnSchedulingThread { get; }

    public override string ToString() => OnSchedulingThread ? nameof(SchedulingThread) : nameof(Workers);
}
