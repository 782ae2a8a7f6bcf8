using System.Collections.Concurrent;
using System.Diagnostics;

namespace VoxelVolley.Engine;

/// <summary>
/// The threads that run jobs: one fewer than the machine has cores (the main thread joins in when it completes a
/// job), at least one. A job that wants several threads is queued once with that many tickets; a worker that takes
/// one puts the job back in the queue while tickets are left, and runs its share of the job's batches. Workers
/// that find nothing to do keep looking for a short while before they sleep, so jobs that follow each other
/// closely find them awake.
/// </summary>
/// <remarks>
/// Waking a sleeping thread is a system call for the waker and, on a virtual machine, takes the woken thread a
/// tenth of a millisecond or more to start. So the scheduling thread wakes one sleeper only, and each worker that
/// takes a ticket with more tickets behind it wakes two more, so the wakes spread as a tree rather than a chain;
/// while a worker is still looking, nobody is woken at all. The main thread pays for at most one wake per job.
/// The threads are a process resource like the thread pool's, shared by every runtime in the process, and they
/// run as background threads.
/// </remarks>
internal sealed class JobWorkers
{
    /// <summary>
    /// How long an idle worker keeps looking for tickets before it sleeps: half a millisecond, and not at
    /// all on a single core, where the next ticket can only come from a thread that is waiting for this core.
    /// </summary>
    private static readonly long IdleSpinTicks = Environment.ProcessorCount > 1 ? Stopwatch.Frequency / 2000 : 0;

    /// <summary>Sleepers a worker wakes when it takes a ticket with more behind it.</summary>
    private const int WakeFanOut = 2;

    private readonly ConcurrentQueue<JobRecord> _tickets = new();
    private readonly object _gate = new();
    private int _sleepers;
    private int _spinners;

    private JobWorkers(int threads)
    {
        ThreadCount = threads;
        for (var i = 0; i < threads; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = $"Job worker {i + 1}" };
            thread.Start();
        }
    }

    public static JobWorkers Shared { get; } = new(Math.Max(1, Environment.ProcessorCount - 1));

    public int ThreadCount { get; }

    /// <summary>Queues <paramref name="record"/> with <paramref name="tickets"/> tickets and wakes a sleeper if no worker is looking.</summary>
    public void Post(JobRecord record, int tickets)
    {
        Volatile.Write(ref record.OpenTickets, tickets);
        _tickets.Enqueue(record);
        Wake(1);
    }

    private void Wake(int count)
    {
        // Read after the tickets were queued. A worker counts itself a sleeper before it looks for tickets one
        // last time, and stops counting itself a spinner only after that, so between the two of them either the
        // ticket or the waiting worker is seen. A spinning worker will take the ticket itself.
        if (Volatile.Read(ref _spinners) > 0 || Volatile.Read(ref _sleepers) == 0) return;
        lock (_gate)
        {
            for (var i = Math.Min(count, _sleepers); i > 0; i--) Monitor.Pulse(_gate);
        }
    }

    private void Work()
    {
        while (true)
        {
            if (_tickets.TryDequeue(out var record))
            {
                // A job whose tickets are gone (or one that finished and went back to the pool) is simply dropped.
                var left = Interlocked.Decrement(ref record.OpenTickets);
                if (left < 0) continue;
                if (left > 0)
                {
                    _tickets.Enqueue(record);
                    Wake(WakeFanOut);
                }

                record.Participate();
                continue;
            }

            Interlocked.Increment(ref _spinners);
            var found = SpinForTicket();
            if (!found)
            {
                Monitor.Enter(_gate);
                Interlocked.Increment(ref _sleepers);
            }

            Interlocked.Decrement(ref _spinners);
            if (found) continue;
            try
            {
                if (_tickets.IsEmpty) Monitor.Wait(_gate);
            }
            finally
            {
                Interlocked.Decrement(ref _sleepers);
                Monitor.Exit(_gate);
            }
        }
    }

    private bool SpinForTicket()
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetTimestamp() - start < IdleSpinTicks)
        {
            if (!_tickets.IsEmpty) return true;
            // Yielding rather than pausing: any other thread that wants this core (the main thread, on a machine
            // with few cores or a busy one) gets it at once.
            Thread.Yield();
        }

        return false;
    }
}
