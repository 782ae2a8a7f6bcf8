namespace VoxelVolley.Engine;

/// <summary>
/// Runs work on the job workers (or on the scheduling thread, as the current runtime's <see cref="EngineRuntime.JobThreads"/>
/// says). Schedule from the main thread, and <see cref="JobHandle.Complete"/> before touching the job's results there. A job given a <c>dependsOn</c> handle starts only after that job finished;
/// if that job failed, the dependent does not run and fails with the same exception.
/// </summary>
public static class Jobs
{
    public static JobHandle Schedule(Action work, JobHandle dependsOn = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Start(JobRecord.Rent().ForAction(work), dependsOn, default);
    }

    public static JobHandle Schedule<T>(T job, JobHandle dependsOn = default)
        where T : class, IJob
    {
        ArgumentNullException.ThrowIfNull(job);
        return Start(JobRecord.Rent().ForJob(job), dependsOn, default);
    }

    /// <summary>
    /// Runs <paramref name="body"/> for every index in [0, <paramref name="count"/>), handing out consecutive
    /// runs of <paramref name="batchSize"/> indices to one thread at a time.
    /// </summary>
    public static JobHandle ScheduleParallelFor(int count, int batchSize, Action<int> body, JobHandle dependsOn = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        Validate(count, batchSize);
        return Start(JobRecord.Rent().ForBody(body, count, batchSize), dependsOn, default);
    }

    /// <summary>As the delegate form, for a job object the caller keeps and reschedules without allocating.</summary>
    public static JobHandle ScheduleParallelFor<T>(T job, int count, int batchSize, JobHandle dependsOn = default)
        where T : class, IJobParallelFor
    {
        ArgumentNullException.ThrowIfNull(job);
        Validate(count, batchSize);
        return Start(JobRecord.Rent().ForParallelJob(job, count, batchSize), dependsOn, default);
    }

    /// <summary>A handle that completes once both jobs have; it fails if either failed.</summary>
    public static JobHandle Combine(JobHandle first, JobHandle second) =>
        Start(JobRecord.Rent().ForNothing(), first, second);

    private static JobHandle Start(JobRecord record, JobHandle first, JobHandle second) =>
        record.Start(first, second, onSchedulingThread: EngineRuntime.CurrentOrNull?.JobThreads.OnSchedulingThread == true);

    private static void Validate(int count, int batchSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(batchSize);
    }
}
