using System.Runtime.ExceptionServices;

namespace VoxelVolley.Engine;

/// <summary>
/// The state behind a <see cref="JobHandle"/>. Records are pooled so a job rescheduled every few frames costs
/// no garbage; the handle's version tells a live record from one already recycled for a later job.
/// </summary>
/// <remarks>
/// Work is split into batches that threads claim by counter. A record queues up to one work item per core;
/// each item claims batches until none remain, and the main thread joins in from <see cref="Complete"/>. The
/// record finishes when the last participant leaves, so nothing touches it after it reports finished — which
/// is what makes recycling it on the main thread safe.
/// </remarks>
internal sealed class JobRecord : IThreadPoolWorkItem
{
    private const int MaxPooled = 64;

    private static readonly Stack<JobRecord> Pool = new();

    private readonly object _gate = new();
    private readonly List<JobRecord> _dependents = new();

    // Changed only by Complete on the main thread, after the record finished.
    private int _version;

    private Action? _action;
    private IJob? _job;
    private Action<int>? _body;
    private IJobParallelFor? _parallelJob;
    private int _count;
    private int _batchSize;
    private int _batchCount;

    private int _nextBatch;
    private int _participants;
    private int _pendingDependencies;
    private ExceptionDispatchInfo? _failure;
    private bool _finished;

    public static JobRecord Rent()
    {
        lock (Pool)
        {
            if (Pool.Count > 0) return Pool.Pop();
        }

        return new JobRecord();
    }

    public JobRecord ForAction(Action work)
    {
        _action = work;
        return WithBatches(1, 1);
    }

    public JobRecord ForJob(IJob job)
    {
        _job = job;
        return WithBatches(1, 1);
    }

    public JobRecord ForBody(Action<int> body, int count, int batchSize)
    {
        _body = body;
        return WithBatches(count, batchSize);
    }

    public JobRecord ForParallelJob(IJobParallelFor job, int count, int batchSize)
    {
        _parallelJob = job;
        return WithBatches(count, batchSize);
    }

    public JobRecord ForNothing() => WithBatches(0, 1);

    /// <summary>Hooks the record behind its dependencies and lets it run once they are done.</summary>
    public JobHandle Start(JobHandle first, JobHandle second)
    {
        var handle = new JobHandle(this, _version);
        // Held until both dependencies are registered, so a dependency finishing meanwhile cannot release us early.
        _pendingDependencies = 1;
        first.AddDependent(this);
        second.AddDependent(this);
        DependencyFinished(null);
        return handle;
    }

    public bool IsFinished(int version) => version != _version || Volatile.Read(ref _finished);

    public void AddDependent(int version, JobRecord dependent)
    {
        lock (_gate)
        {
            // A recycled record belongs to a job whose owner already completed it: nothing left to wait for.
            if (version != _version) return;
            if (_finished)
            {
                if (_failure is not null) dependent.Inherit(_failure);
                return;
            }

            Interlocked.Increment(ref dependent._pendingDependencies);
            _dependents.Add(dependent);
        }
    }

    public void Complete(int version)
    {
        if (version != _version) return;
        Help();
        lock (_gate)
        {
            while (!_finished) Monitor.Wait(_gate);
        }

        var failure = _failure;
        Recycle();
        failure?.Throw();
    }

    void IThreadPoolWorkItem.Execute()
    {
        RunBatches();
        Leave();
    }

    private JobRecord WithBatches(int count, int batchSize)
    {
        _count = count;
        _batchSize = batchSize;
        _batchCount = (int)(((long)count + batchSize - 1) / batchSize);
        return this;
    }

    private void Inherit(ExceptionDispatchInfo failure) => Interlocked.CompareExchange(ref _failure, failure, null);

    private void DependencyFinished(ExceptionDispatchInfo? failure)
    {
        if (failure is not null) Inherit(failure);
        if (Interlocked.Decrement(ref _pendingDependencies) == 0) Release();
    }

    private void Release()
    {
        if (Volatile.Read(ref _failure) is not null || _batchCount == 0)
        {
            Finish();
            return;
        }

        var workers = Math.Min(_batchCount, Environment.ProcessorCount);
        Volatile.Write(ref _participants, workers);
        for (var i = 0; i < workers; i++) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Lets the waiting main thread take batches too, if the job is running and has any left.</summary>
    private void Help()
    {
        int participants;
        do
        {
            participants = Volatile.Read(ref _participants);
            if (participants <= 0) return;
        }
        while (Interlocked.CompareExchange(ref _participants, participants + 1, participants) != participants);

        RunBatches();
        Leave();
    }

    private void RunBatches()
    {
        while (Volatile.Read(ref _failure) is null)
        {
            var batch = Interlocked.Increment(ref _nextBatch) - 1;
            // Unsigned so a counter wrapped past int.MaxValue by late claimers still reads as exhausted.
            if ((uint)batch >= (uint)_batchCount) return;
            try
            {
                RunBatch(batch);
            }
            catch (Exception e)
            {
                Inherit(ExceptionDispatchInfo.Capture(e));
            }
        }
    }

    private void RunBatch(int batch)
    {
        var start = (int)((long)batch * _batchSize);
        var end = (int)Math.Min((long)start + _batchSize, _count);
        if (_parallelJob is { } parallelJob)
        {
            for (var i = start; i < end; i++) parallelJob.Execute(i);
        }
        else if (_body is { } body)
        {
            for (var i = start; i < end; i++) body(i);
        }
        else if (_job is { } job)
        {
            job.Execute();
        }
        else
        {
            _action!();
        }
    }

    private void Leave()
    {
        if (Interlocked.Decrement(ref _participants) == 0) Finish();
    }

    private void Finish()
    {
        lock (_gate)
        {
            Volatile.Write(ref _finished, true);
            var failure = _failure;
            foreach (var dependent in _dependents) dependent.DependencyFinished(failure);
            Monitor.PulseAll(_gate);
        }
    }

    private void Recycle()
    {
        _version++;
        _action = null;
        _job = null;
        _body = null;
        _parallelJob = null;
        _count = _batchSize = _batchCount = 0;
        _nextBatch = 0;
        _participants = 0;
        _pendingDependencies = 0;
        _failure = null;
        _finished = false;
        _dependents.Clear();
        lock (Pool)
        {
            if (Pool.Count < MaxPooled) Pool.Push(this);
        }
    }
}
