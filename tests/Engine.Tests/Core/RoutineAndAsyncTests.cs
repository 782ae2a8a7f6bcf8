/*
 * Checks waiting in both styles, routines driven by enumerators and async methods awaiting
 * GameTask. Each style must resume in the same frame for the same wait, and bad, infinite or
 * frozen waits have their own rules. The tests start the work on the main thread, advance the host
 * by whole frames and compare the frame numbers or journal entries collected on resuming. The rest
 * covers how work ends: by stopping, by loss of the owner, by cancellation, by shutdown or by an
 * exception.
 */
using System.Collections;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Core;

public sealed class RoutineAndAsyncTests : EngineFixture
{
    /// <summary>
    /// Has no behaviour of its own; it exists to own routines, which end when it is destroyed or
    /// its object is deactivated.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    private Owner MakeOwner() => new GameObject("owner").AddComponent<Owner>();

    /// <summary>
    /// Yields the given wait once and notes the frame in which it was resumed. A null wait means
    /// the next frame.
    /// </summary>
    private static IEnumerator YieldThen(object? wait, List<int> resumedAt)
    {
        yield return wait;
        resumedAt.Add(Time.FrameCount);
    }

    /// <summary>
    /// Rows give the kind of wait, the frame it should end in and the time scale. At half speed a
    /// frame adds 1/120 s of scaled time, so 0.5 s takes 60 frames, while the real clock still
    /// needs 30.
    /// </summary>
    public static TheoryData<string, int, float> Waits => new()
    {
        // At 60 frames a second, frame N has scaled time N/60; a 0.5 s wait from frame 0 ends in frame 30.
        { "next frame", 1, 1f },
        { "scaled 0.5 s", 30, 1f },
        { "scaled 0.5 s at half speed", 60, 0.5f },
        { "real 0.5 s at half speed", 30, 0.5f },
        { "real 0.5 s with time frozen", 30, 0f },
        { "condition", 7, 1f },
    };

    /// <summary>
    /// The last arm takes "condition" and any other text, so a misspelt kind would quietly become
    /// the frame 7 condition.
    /// </summary>
    private static object? MakeWait(string kind) => kind switch
    {
        "next frame" => null,
        "scaled 0.5 s" or "scaled 0.5 s at half speed" => new WaitForSeconds(0.5f),
        "real 0.5 s at half speed" or "real 0.5 s with time frozen" => new WaitForSecondsRealtime(0.5f),
        _ => new WaitUntil(() => Time.FrameCount >= 7),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Routine_resumes_in_the_first_frame_whose_clock_reaches_its_wait(string kind, int expectedFrame, float timeScale)
    {
        Time.TimeScale = timeScale;
        var resumed = new List<int>();
        MakeOwner().StartRoutine(YieldThen(MakeWait(kind), resumed));
        // Runs well past the longest wait of 60 frames, so a routine that resumed twice would show
        // up as a second entry.
        Host.Step(100);
        Assert.Equal(new[] { expectedFrame }, resumed);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Awaited_wait_resumes_in_the_same_frame_as_the_routine_would(string kind, int expectedFrame, float timeScale)
    {
        Time.TimeScale = timeScale;
        var resumed = new List<int>();

        async Task Run()
        {
            // Must pair each kind with the same length and clock as MakeWait, because both tests
            // share one table of expected frames.
            var wait = kind switch
            {
                "next frame" => GameTask.NextFrame(),
                "scaled 0.5 s" or "scaled 0.5 s at half speed" => GameTask.Delay(0.5f),
                "real 0.5 s at half speed" or "real 0.5 s with time frozen" => GameTask.Delay(0.5f, unscaled: true),
                _ => GameTask.WaitUntil(() => Time.FrameCount >= 7),
            };
            await wait;
            resumed.Add(Time.FrameCount);
        }

        Task? task = null;
        // The async method starts on the main thread and runs up to its first await there; the
        // task is kept to check that it finished without an error.
        Host.RunOnMainThread(() => task = Run());
        Host.Step(100);
        Assert.Equal(new[] { expectedFrame }, resumed);
        Assert.True(task!.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Rows give the way of waiting, the bad length and the text by which the warning must name it.
    /// </summary>
    public static TheoryData<string, float, string> BadLengths => new()
    {
        { "routine", float.NaN, "NaN" },
        { "routine", -0.5f, "-0.5" },
        { "scaled delay", float.NaN, "NaN" },
        { "scaled delay", -0.5f, "-0.5" },
        { "unscaled delay", float.NaN, "NaN" },
        { "unscaled delay", float.NegativeInfinity, "-Infinity" },
    };

    [Theory]
    [MemberData(nameof(BadLengths))]
    public void A_NaN_or_negative_wait_ends_next_frame_with_one_warning_naming_the_length(string kind, float seconds, string shown)
    {
        var resumed = new List<int>();

        async Task Run()
        {
            await GameTask.Delay(seconds, unscaled: kind == "unscaled delay");
            resumed.Add(Time.FrameCount);
        }

        // Both branches begin in frame 0, so the single resumption expected is in frame 1, as if
        // the wait had been for the next frame.
        if (kind == "routine") MakeOwner().StartRoutine(YieldThen(new WaitForSeconds(seconds), resumed));
        else Host.RunOnMainThread(() => _ = Run());
        Host.Step(10);

        Assert.Equal(new[] { 1 }, resumed);
        var warning = Assert.Single(Logged, e => e.Level == LogLevel.Warning);
        Assert.Contains(shown + " seconds", warning.Message);
    }

    [Fact]
    public void An_infinite_wait_never_ends_and_is_not_reported()
    {
        var resumed = new List<int>();
        MakeOwner().StartRoutine(YieldThen(new WaitForSeconds(float.PositiveInfinity), resumed));
        Task? delay = null;
        Host.RunOnMainThread(() => delay = GameTask.Delay(float.PositiveInfinity));
        // 300 frames are five seconds of game time, and neither wait may end or be warned about in
        // them.
        Host.Step(300);
        Assert.Empty(resumed);
        Assert.False(delay!.IsCompleted);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Scaled_waits_never_end_while_time_is_frozen()
    {
        Time.TimeScale = 0f;
        var resumed = new List<int>();
        MakeOwner().StartRoutine(YieldThen(new WaitForSeconds(0.01f), resumed));
        Task? delay = null;
        Host.RunOnMainThread(() => delay = GameTask.Delay(0.01f));
        Host.Step(300);
        Assert.Empty(resumed);
        Assert.False(delay!.IsCompleted);
        // Once time runs again, one frame adds 1/60 s, about 0.017 s, which already covers the
        // 0.01 s both waits ask for.
        Time.TimeScale = 1f;
        Host.Step();
        Assert.Single(resumed);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Awaited_delay_continues_on_the_main_thread_even_after_work_on_a_worker()
    {
        // The test's own thread is the main thread, since it is the one that calls Host.Step.
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        using var workerGate = new ManualResetEventSlim();

        async Task Run()
        {
            await Task.Run(() => workerGate.Wait());
            threads.Add(Environment.CurrentManagedThreadId);
            await GameTask.Delay(0.1f);
            threads.Add(Environment.CurrentManagedThreadId);
        }

        Host.RunOnMainThread(() => _ = Run());
        // The worker holds until released, so the continuation surely comes from another thread.
        Host.Step();
        Assert.Empty(threads);
        workerGate.Set();
        // Released, the worker hands the continuation to the main loop; wait for that hand-over, not for a time.
        Assert.True(SpinWait.SpinUntil(() => Runtime.MainThread.PendingCount > 0, TimeSpan.FromSeconds(30)));
        // The delay of 0.1 s takes about six frames; the limit makes a lost continuation fail the
        // test instead of hanging it.
        Host.StepUntil(() => threads.Count == 2, maxFrames: 100);

        // Checked before the threads themselves, because Assert.All would also pass on a list that
        // is too short.
        Assert.Equal(2, threads.Count);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_by_handle()
    {
        // StartRoutine runs a body to its first yield at once, so each counter is 1 before any
        // frame. Two frames bring it to 3, and the five that follow bring only "kept" to 8.
        var ticks = new Dictionary<string, int> { ["destroyed"] = 0, ["deactivated"] = 0, ["stopped"] = 0, ["kept"] = 0 };

        IEnumerator Tick(string key)
        {
            while (true)
            {
                ticks[key]++;
                yield return null;
            }
        }

        var destroyed = MakeOwner();
        var deactivated = MakeOwner();
        var stopped = MakeOwner();
        var kept = MakeOwner();
        destroyed.StartRoutine(Tick("destroyed"));
        deactivated.StartRoutine(Tick("deactivated"));
        var handle = stopped.StartRoutine(Tick("stopped"));
        kept.StartRoutine(Tick("kept"));
        Host.Step(2);
        EngineObject.Destroy(destroyed.GameObject);
        deactivated.GameObject.SetActive(false);
        handle.Stop();
        Host.Step(5);
        // Destroy waits for the end of the frame, so that routine still ran once in it.
        Assert.Equal(4, ticks["destroyed"]);
        Assert.Equal(3, ticks["deactivated"]);
        Assert.Equal(3, ticks["stopped"]);
        Assert.Equal(8, ticks["kept"]);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("owner destroyed")]
    [InlineData("owner deactivated")]
    [InlineData("from inside its body")]
    [InlineData("a nested body throws")]
    public void A_stopped_routine_runs_its_finally_blocks_once_innermost_first(string how)
    {
        var journal = new List<string>();
        Routine? handle = null;
        var owner = MakeOwner();

        IEnumerator Inner()
        {
            try
            {
                while (true)
                {
                    yield return null;
                    // The first two frames pass untouched, so this strikes in frame 3, while the
                    // body is running and not resting at a yield. The throw below is timed the
                    // same way.
                    if (how == "from inside its body" && Time.FrameCount >= 3) handle!.Stop();
                    if (how == "a nested body throws" && Time.FrameCount >= 3) throw new InvalidOperationException("inner failed");
                    journal.Add("inner ran");
                }
            }
            finally
            {
                journal.Add("inner released");
            }
        }

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
                journal.Add("outer went on");
            }
            finally
            {
                journal.Add("outer released");
            }
        }

        handle = owner.StartRoutine(Outer());
        Host.Step(2);
        // Only the three ways that act from outside have a case; the other two happen within the
        // body during the next frames.
        switch (how)
        {
            case "handle": handle.Stop(); break;
            case "owner destroyed": EngineObject.DestroyImmediate(owner.GameObject); break;
            case "owner deactivated": owner.GameObject.SetActive(false); break;
        }

        Host.Step(4);
        // By now the routine has ended in every case, so this extra Stop must not run the finally
        // blocks again.
        handle.Stop();

        Assert.False(handle.IsRunning);
        Assert.DoesNotContain("outer went on", journal);
        // Exact equality covers both rules: each block ran once, and the inner one came before the
        // outer.
        Assert.Equal(["inner released", "outer released"], journal.Where(line => line.EndsWith("released", StringComparison.Ordinal)));
        if (how == "a nested body throws") Assert.Contains(Logged, entry => entry.Level == LogLevel.Exception);
    }

    [Fact]
    public void Nested_routines_run_inline_and_the_outer_waits_for_them()
    {
        var journal = new List<string>();

        IEnumerator Inner()
        {
            journal.Add("inner start " + Time.FrameCount);
            yield return new WaitForSeconds(0.1f);
            journal.Add("inner end " + Time.FrameCount);
        }

        IEnumerator Outer()
        {
            journal.Add("outer start " + Time.FrameCount);
            yield return Inner();
            journal.Add("outer end " + Time.FrameCount);
        }

        MakeOwner().StartRoutine(Outer());
        Host.Step(10);
        // The inner body starts in the same frame as the outer. Its 0.1 s is six frames at 60 a
        // second, and the outer goes on in frame 6 too, without losing a frame on the return.
        Assert.Equal(new[] { "outer start 0", "inner start 0", "inner end 6", "outer end 6" }, journal);
    }

    [Fact]
    public void Waits_on_a_cancelled_token_or_at_shutdown_are_cancelled()
    {
        using var cts = new CancellationTokenSource();
        Task? cancelled = null;
        Task? pending = null;
        Host.RunOnMainThread(() =>
        {
            // Ten seconds is far longer than the single frame run here, so neither delay can
            // finish by itself: one ends through its token, the other when the host is disposed.
            cancelled = GameTask.Delay(10f, cancellationToken: cts.Token);
            pending = GameTask.Delay(10f);
        });
        cts.Cancel();
        Host.Step();
        Assert.True(cancelled!.IsCanceled);
        Host.Dispose();
        Assert.True(pending!.IsCanceled);
    }

    [Fact]
    public void Failure_of_an_async_void_reaches_the_unobserved_handler()
    {
        var seen = new List<Exception>();
        Runtime.App.UnobservedExceptionHandler = seen.Add;

        // An async void method has no task to carry its exception, so the handler is where the
        // failure can be seen. Awaiting a frame first makes it throw on resumption, not inside the
        // call that starts it.
        async void Fire()
        {
            await GameTask.NextFrame();
            throw new InvalidOperationException("lost");
        }

        Host.RunOnMainThread(Fire);
        Host.Step(3);
        Assert.Single(seen);
        Assert.Equal("lost", seen[0].Message);
    }
}
