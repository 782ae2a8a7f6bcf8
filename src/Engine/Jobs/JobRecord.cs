using System.Buffers;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace VoxelVolley.Engine;

/// <summary>
/// The state behind a <see cref="JobHandle"/>. Records are pooled so a job rescheduled every few frames costs
/// no garbage; the handle's version tells a live record from one already recycled for a later job.
/// </summary>
/// <remarks>
/// Work is split into batches that threads claim one at a time. A record asks for up to one worker per core (see
/// <see cref="JobWorkers"/>) and deals the batches out in as many contiguous ranges, one counter each; a
/// participant works through the range it was dealt and then takes what is left of the others, one batch at a
/// time, and the main thread joins in from <see cref="Complete"/>. One shared counter would be written by every
/// core for every batch, and with batches that take well under a microsecond the cores would spend their time
/// passing its cache line around.
/// <para>
/// The job holds itself as a participant until its last batch has run, and threads join only while it is held,
/// so the record finishes when its batches are done and the last thread working on them leaves: a worker that
/// wakes late finds nothing to join, and nothing touches the record after it reports finished — which is what
/// makes recycling it on the main thread safe.
/// </para>
/// </remarks>
internal sealed class JobRecord
{
    private const int MaxPooled = 64;

    private static readonly long FinishSpinTicks = Stopwatch.Frequency / 5000;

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

    /// <summary>How many more workers the queued job takes (see <see cref="JobWorkers"/>).</summary>
    internal int OpenTickets;

    private Range[] _ranges = Array.Empty<Range>();
    private int _rangeCount;
    private int _rangesLeft;
    private int _nextHome;
    private int _participants;
    private int _pendingDependencies;
    private ExceptionDispatchInfo? _failure;
    private bool _finished;
    private bool _onSchedulingThread;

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

    /// <summary>
    /// Hooks the record behind its dependencies and lets it run once they are done: on the workers, or
    /// <paramref name="onSchedulingThread"/> on the thread that lets it go (the scheduling thread, unless a
    /// dependency is still running on the workers).
    /// </summary>
    public JobHandle Start(JobHandle first, JobHandle second, bool onSchedulingThread)
    {
        var handle = new JobHandle(this, _version);
        _onSchedulingThread = onSchedulingThread;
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
        Participate();
        if (!Volatile.Read(ref _finished))
        {
            // The batches still running elsewhere usually take microseconds, and a sleeping thread can take a tenth
            // of a millisecond to wake (on a virtual machine), so it looks again for a while before it sleeps.
            var spinner = new SpinWait();
            var start = Stopwatch.GetTimestamp();
            while (!Volatile.Read(ref _finished) && Stopwatch.GetTimestamp() - start < FinishSpinTicks) spinner.SpinOnce(sleep1Threshold: -1);
            lock (_gate)
            {
                while (!_finished) Monitor.Wait(_gate);
            }
        }

        var failure = _failure;
        Recycle();
        failure?.Throw();
    }

    /// <summary>Takes batches until none are left unclaimed, if the job is running; a worker's and the waiting main thread's turn.</summary>
    public void Participate()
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

        if (_onSchedulingThread)
        {
            // One range, run here; its end gives up the job's own hold and so finishes the record.
            DealRanges(1);
            Volatile.Write(ref _participants, 1);
            RunBatches();
            return;
        }

        var pool = JobWorkers.Shared;
        var workers = Math.Min(_batchCount, pool.ThreadCount);
        // One range more than workers when there are batches enough: the main thread's, should it join in from
        // Complete; if it does not, the workers take that range over too.
        DealRanges(Math.Min(_batchCount, workers + 1));
        // The job's own hold, given up when its last batch has run.
        Volatile.Write(ref _participants, 1);
        pool.Post(this, workers);
    }

    /// <summary>Splits the batches into <paramref name="count"/> contiguous ranges of nearly equal length.</summary>
    private void DealRanges(int count)
    {
        if (_ranges.Length < count) _ranges = new Range[count == 1 ? 1 : Math.Max(count, JobWorkers.Shared.ThreadCount + 1)];
        for (var i = 0; i < count; i++)
        {
            ref var range = ref _ranges[i];
            range.Next = (int)((long)_batchCount * i / count);
            range.End = (int)((long)_batchCount * (i + 1) / count);
            range.Length = range.End - range.Next;
            range.Done = 0;
        }

        _rangeCount = count;
        _rangesLeft = count;
        _nextHome = 0;
    }

    private void RunBatches()
    {
        var count = _rangeCount;
        var home = (int)((uint)(Interlocked.Increment(ref _nextHome) - 1) % (uint)count);
        for (var r = 0; r < count; r++)
        {
            ref var range = ref _ranges[(home + r) % count];
            var ran = 0;
            while (true)
            {
                // Each participant overshoots a range's end at most once, so its counter cannot wrap.
                var batch = Interlocked.Increment(ref range.Next) - 1;
                if (batch >= range.End) break;
                ran++;
                // After a failure the rest are claimed and counted without running.
                if (Volatile.Read(ref _failure) is not null) continue;
                try
                {
                    RunBatch(batch);
                }
                catch (Exception e)
                {
                    Inherit(ExceptionDispatchInfo.Capture(e));
                }
            }

            if (ran > 0 && Interlocked.Add(ref range.Done, ran) == range.Length && Interlocked.Decrement(ref _rangesLeft) == 0) Leave();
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
        JobRecord[]? dependents = null;
        int count;
        ExceptionDispatchInfo? failure;
        lock (_gate)
        {
            failure = _failure;
            count = _dependents.Count;
            if (count > 0)
            {
                dependents = ArrayPool<JobRecord>.Shared.Rent(count);
                _dependents.CopyTo(dependents);
            }

            // Finished before any dependent is let go, so that a dependent never finishes before it.
            Volatile.Write(ref _finished, true);
            Monitor.PulseAll(_gate);
        }

        // A waiter that saw the record finished may already be recycling it: only the copies are used from here.
        if (dependents is null) return;
        for (var i = 0; i < count; i++) dependents[i].DependencyFinished(failure);
        Array.Clear(dependents, 0, count);
        ArrayPool<JobRecord>.Shared.Return(dependents);
    }

    private void Recycle()
    {
        _version++;
        _action = null;
        _job = null;
        _body = null;
        _parallelJob = null;
        _count = _batchSize = _batchCount = 0;
        _rangeCount = 0;
        _rangesLeft = 0;
        _nextHome = 0;
        _participants = 0;
        _pendingDependencies = 0;
        _failure = null;
        _finished = false;
        _onSchedulingThread = false;
        _dependents.Clear();
        lock (Pool)
        {
            if (Pool.Count < MaxPooled) Pool.Push(this);
        }
    }

    /// <summary>
    /// One participant's share of the batches: the next one to claim, the end, and how many of them have run. A
    /// cache line of its own, so that claiming from it stays local to the thread that owns it.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct Range
    {
        [FieldOffset(64)]
        public int Next;

        [FieldOffset(68)]
        public int End;

        [FieldOffset(72)]
        public int Length;

        [FieldOffset(76)]
        public int Done;
    }
}
