/*
 * Checks the job scheduler: parallel loops, single jobs, dependencies, combined handles, failures
 * and the reuse of finished jobs. A test schedules work, gets a JobHandle and calls Complete,
 * which waits and rethrows a failure. Where timing matters, events hold a job back so that the
 * order is forced rather than hoped for, and shared counters go through Interlocked or a lock
 * because the bodies may run on several threads. The small job classes at the end serve the tests
 * that need a kept job object instead of a lambda.
 */
using JobSystem = VoxelVolley.Engine.Jobs;

namespace VoxelVolley.Engine.Tests.Jobs;

public sealed class JobsTests
{
    /// <summary>
    /// The shapes include an empty loop, a batch larger than the loop, and a loop that does not
    /// divide evenly: 100,001 items in batches of 1000 leave a last batch of one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(10, 100)]
    [InlineData(1000, 1)]
    [InlineData(100_000, 64)]
    [InlineData(100_001, 1000)]
    [InlineData(1_000_000, 4096)]
    public void Parallel_for_visits_every_index_exactly_once(int count, int batchSize)
    {
        var visits = new int[count];

        // The atomic increment keeps a double visit visible: with a plain increment, two threads
        // could overwrite each other and still leave 1.
        var handle = JobSystem.ScheduleParallelFor(count, batchSize, i => Interlocked.Increment(ref visits[i]));
        handle.Complete();

        Assert.True(handle.IsCompleted);
        Assert.All(visits, v => Assert.Equal(1, v));
    }

    [Fact]
    public void Workers_finish_a_job_that_nobody_waits_for()
    {
        var visits = new int[50_000];
        var handle = JobSystem.ScheduleParallelFor(visits.Length, 10, i => Interlocked.Increment(ref visits[i]));

        // Polling IsCompleted instead of calling Complete keeps this thread from helping or
        // waiting, so the workers must finish the job alone.
        Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.All(visits, v => Assert.Equal(1, v));
        handle.Complete();
    }

    [Fact]
    public void While_one_batch_is_held_up_the_others_take_the_rest_of_its_share()
    {
        // Batch 0 starts the share of the first thread to join, and holds that thread until the test lets it go.
        // Nobody completes the job meanwhile, so the rest of that share can only be run by the other workers.
        if (Environment.ProcessorCount < 3) return; // one worker thread: nobody else to take it over
        const int batches = 400;
        var others = 0;
        using var release = new ManualResetEventSlim();
        // With a batch size of 1, an index is also a batch, so index 0 blocks exactly one batch
        // out of 400.
        var handle = JobSystem.ScheduleParallelFor(batches, 1, i =>
        {
            // The wait has a time limit so that a failing run ends in an assertion instead of
            // hanging.
            if (i == 0) release.Wait(TimeSpan.FromSeconds(30));
            else Interlocked.Increment(ref others);
        });

        var othersRan = SpinWait.SpinUntil(() => Volatile.Read(ref others) == batches - 1, TimeSpan.FromSeconds(30));
        // The event must be set before Complete, which would otherwise sit waiting for batch 0
        // until its time limit. The result is asserted last, so the job is finished before the
        // event is disposed.
        release.Set();
        handle.Complete();
        Assert.True(othersRan, $"{others} of {batches - 1} other batches ran while the first was held up");
    }

    [Fact]
    public void Jobs_and_their_dependents_can_be_completed_and_reused_at_once_many_times_over()
    {
        // A finished job is recycled by whoever completes it while the thread that finished it may still be
        // releasing its dependents; nothing of the finished job may be touched after it reports finished, and
        // it reports finished before its dependents can run.
        var runs = 0;
        for (var i = 0; i < 2000; i++)
        {
            var first = JobSystem.ScheduleParallelFor(64, 1, _ => Interlocked.Increment(ref runs));
            var second = JobSystem.ScheduleParallelFor(64, 1, _ => Interlocked.Increment(ref runs), dependsOn: first);
            // The second and third jobs both hang on the first, so finishing it releases two
            // dependents at once.
            var third = JobSystem.Schedule(() => Interlocked.Increment(ref runs), dependsOn: first);
            third.Complete();
            // A dependent never finishes before the job it waited for reports finished.
            Assert.True(first.IsCompleted, $"round {i}");
            second.Complete();
            first.Complete();
        }

        // A round adds 64 + 64 + 1 = 129 runs. A lost or repeated batch in any round would change
        // the total.
        Assert.Equal(2000 * 129, runs);
    }

    [Fact]
    public void A_kept_job_object_can_be_rescheduled_and_sees_its_new_inputs()
    {
        var job = new SquareJob(50_000);
        var earlier = new List<JobHandle>();
        for (var frame = 1; frame <= 5; frame++)
        {
            // Set between Complete and the next schedule, when no worker is reading the job.
            job.Factor = frame;
            var handle = JobSystem.ScheduleParallelFor(job, job.Output.Length, 256);
            handle.Complete();
            earlier.Add(handle);

            // The cast comes before the multiplication because 49,999 squared is about 2.5
            // billion, more than an int can hold.
            for (var i = 0; i < job.Output.Length; i++) Assert.Equal((long)i * i * frame, job.Output[i]);
        }

        // Handles of earlier runs stay completed even though their bookkeeping was reused.
        Assert.All(earlier, h => Assert.True(h.IsCompleted));
    }

    [Fact]
    public void A_plain_job_runs_once()
    {
        var counter = new CountingJob();
        JobSystem.Schedule(counter).Complete();
        var runs = 0;
        JobSystem.Schedule(() => Interlocked.Increment(ref runs)).Complete();

        Assert.Equal(1, counter.Runs);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The names select a branch of the switch in the test below; "job-object" is the one that
    /// reaches its default arm.
    /// </summary>
    public static TheoryData<string> FailingJobs => new() { "action", "parallel-for", "job-object" };

    [Theory]
    [MemberData(nameof(FailingJobs))]
    public void A_failure_surfaces_once_at_complete_as_the_original_exception(string kind)
    {
        var failure = new FormatException("bad voxel");
        var handle = kind switch
        {
            "action" => JobSystem.Schedule(() => throw failure),
            "parallel-for" => JobSystem.ScheduleParallelFor(10_000, 16, i =>
            {
                if (i == 7_777) throw failure;
            }),
            _ => JobSystem.ScheduleParallelFor(new ThrowingJob(failure, 3), 10, 1),
        };

        // Assert.Throws accepts only the exact type, so a failure wrapped in an AggregateException
        // would not pass; Same then demands the very same instance.
        var thrown = Assert.Throws<FormatException>(handle.Complete);
        Assert.Same(failure, thrown);
        Assert.True(handle.IsCompleted);

        // Once reported, the failure is not thrown again, neither through this handle nor through
        // a copy of it, so the reported state cannot live in a single handle value.
        handle.Complete();
        var copy = handle;
        copy.Complete();
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(22_500, 10)]
    [InlineData(1001, 7)]
    public void A_runtime_that_keeps_its_jobs_on_its_own_thread_has_them_run_there_before_they_are_handed_back(int count, int batchSize)
    {
        using var host = new HeadlessHost(new RuntimeOptions());
        // With this setting the scheduling call itself runs the job, so results are there as soon
        // as the handle is returned.
        host.Runtime.JobThreads = JobThreads.SchedulingThread;
        var thread = Environment.CurrentManagedThreadId;
        var ranOn = new int[count];
        var order = new List<string>();

        var first = JobSystem.ScheduleParallelFor(count, batchSize, i => ranOn[i] = Environment.CurrentManagedThreadId);
        // Checked before Complete is called, which proves that the work was done while scheduling
        // and not while waiting.
        Assert.All(ranOn, id => Assert.Equal(thread, id));
        var dependent = JobSystem.Schedule(() => order.Add("dependent"), first);
        // Added after the dependent was scheduled; the list has "dependent" first only if that job
        // ran inside its Schedule call.
        order.Add("scheduled");
        var failure = new FormatException("bad voxel");
        // The job throws at index 3 during this call, but the exception is kept for Complete and
        // does not escape from scheduling.
        var failing = JobSystem.ScheduleParallelFor(new ThrowingJob(failure, 3), 10, 1);

        Assert.Equal(["dependent", "scheduled"], order);
        Assert.True(first.IsCompleted && dependent.IsCompleted && failing.IsCompleted);
        first.Complete();
        dependent.Complete();
        Assert.Same(failure, Assert.Throws<FormatException>(failing.Complete));
        failing.Complete();
    }

    [Fact]
    public void A_dependent_job_waits_for_its_dependency()
    {
        // While the gate is closed the first job cannot end, so the checks that nothing else has
        // run do not depend on timing.
        using var gate = new ManualResetEventSlim();
        var order = new List<string>();
        var first = JobSystem.Schedule(() =>
        {
            gate.Wait();
            // The jobs and the test thread share this list, and List is not thread-safe, hence the
            // lock wherever they overlap.
            lock (order) order.Add("first");
        });
        var second = JobSystem.ScheduleParallelFor(100, 10, _ =>
        {
            lock (order) order.Add("second");
        }, dependsOn: first);
        var third = JobSystem.Schedule(() =>
        {
            lock (order) order.Add("third");
        }, dependsOn: second);

        Assert.False(second.IsCompleted);
        Assert.False(third.IsCompleted);
        lock (order) Assert.Empty(order);

        // The gate has to open before Complete is called, because the first job waits on it
        // without a time limit.
        gate.Set();
        third.Complete();

        Assert.True(first.IsCompleted);
        Assert.True(second.IsCompleted);
        // One "second" per index, all 100 between the two single jobs: a dependent waits for the
        // whole loop, not just its first batch.
        Assert.Equal(["first", .. Enumerable.Repeat("second", 100), "third"], order);
        first.Complete();
        second.Complete();
    }

    [Fact]
    public void A_failed_dependency_stops_its_dependents_and_fails_them_too()
    {
        var failure = new InvalidDataException("chunk missing");
        var ranDependent = false;
        var first = JobSystem.Schedule(() => throw failure);
        var second = JobSystem.Schedule(() => ranDependent = true, dependsOn: first);
        var third = JobSystem.Schedule(() => ranDependent = true, dependsOn: second);

        // The failure travels over two links, from first through second to third, and arrives as
        // the same instance.
        Assert.Same(failure, Assert.Throws<InvalidDataException>(third.Complete));
        Assert.False(ranDependent);
        // Reporting through a dependent does not use up the first job's own report, so its
        // Complete still throws once.
        Assert.Same(failure, Assert.Throws<InvalidDataException>(first.Complete));

        // Depending on a job that failed and was already reported is an ordinary dependency.
        var later = JobSystem.Schedule(() => ranDependent = true, dependsOn: first);
        later.Complete();
        Assert.True(ranDependent);
    }

    [Fact]
    public void A_combined_handle_completes_after_both_jobs()
    {
        using var gateA = new ManualResetEventSlim();
        using var gateB = new ManualResetEventSlim();
        var done = 0;
        var a = JobSystem.Schedule(() =>
        {
            gateA.Wait();
            Interlocked.Increment(ref done);
        });
        var b = JobSystem.Schedule(() =>
        {
            gateB.Wait();
            Interlocked.Increment(ref done);
        });
        var both = JobSystem.Combine(a, b);
        // The assertion runs inside the job, so a wrong count would surface as an exception from
        // after.Complete.
        var after = JobSystem.Schedule(() => Assert.Equal(2, Volatile.Read(ref done)), dependsOn: both);

        gateA.Set();
        a.Complete();
        // The second job is still held by its gate, so the combined handle must be open although
        // one of its two parts is done.
        Assert.False(both.IsCompleted);

        gateB.Set();
        after.Complete();
        Assert.True(both.IsCompleted);
    }

    [Fact]
    public void The_default_handle_is_already_complete()
    {
        // A JobHandle field that was never assigned holds this value, so asking it or completing
        // it must simply work.
        var handle = default(JobHandle);
        Assert.True(handle.IsCompleted);
        handle.Complete();
        Assert.True(JobHandle.Completed.IsCompleted);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(10, 0)]
    [InlineData(10, -4)]
    public void Invalid_loop_shapes_are_refused(int count, int batchSize)
    {
        // The exception must come from the scheduling call, for the lambda overload as well as the
        // job object overload. A count of 0 is valid, as is a batch larger than the count.
        Assert.Throws<ArgumentOutOfRangeException>(() => JobSystem.ScheduleParallelFor(count, batchSize, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => JobSystem.ScheduleParallelFor(new SquareJob(1), count, batchSize));
    }

    [Fact]
    public void Rescheduling_a_kept_job_allocates_nothing_on_the_main_thread()
    {
        var job = new SquareJob(4096);
        // The warm-up lets one-time allocations happen before measuring starts.
        for (var warmUp = 0; warmUp < 100; warmUp++) JobSystem.ScheduleParallelFor(job, job.Output.Length, 64).Complete();

        // Counts only what this thread allocates; allocations made by worker threads do not show
        // up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++) JobSystem.ScheduleParallelFor(job, job.Output.Length, 64).Complete();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Less than one small object per schedule: the thread pool's queue may grow a segment now and then.
        Assert.True(allocated < 1000 * 24, $"allocated {allocated} bytes over 1000 schedules");
    }

    private sealed class SquareJob(int length) : IJobParallelFor
    {
        public long[] Output { get; } = new long[length];

        public long Factor { get; set; } = 1;

        /// <summary>
        /// An index writes only its own slot of Output, so batches can run side by side without a
        /// lock.
        /// </summary>
        public void Execute(int index) => Output[index] = (long)index * index * Factor;
    }

    private sealed class CountingJob : IJob
    {
        /// <summary>
        /// A field rather than a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Runs;

        public void Execute() => Interlocked.Increment(ref Runs);
    }

    /// <summary>
    /// Throws the given instance when it reaches failAt, which must lie below the scheduled count
    /// or the job succeeds.
    /// </summary>
    private sealed class ThrowingJob(Exception failure, int failAt) : IJobParallelFor
    {
        public void Execute(int index)
        {
            if (index == failAt) throw failure;
        }
    }
}
