namespace VoxelVolley.Engine;

/// <summary>
/// Awaitable waits on the main loop. Awaited from the main thread, the code after them runs on the main thread
/// in frame step 6 of the frame that satisfies them.
/// </summary>
public static class GameTask
{
    private static MainLoopScheduler Scheduler => EngineRuntime.Current.Scheduler;

    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellationToken = default) =>
        Scheduler.Add(MainLoopScheduler.WaitKind.NextFrame, 0, null, cancellationToken);

    /// <summary>Completes once <paramref name="frames"/> more frames have begun.</summary>
    public static Task DelayFrames(int frames, CancellationToken cancellationToken = default) =>
        Scheduler.Add(MainLoopScheduler.WaitKind.Frames, Time.FrameCount + Math.Max(1, frames), null, cancellationToken);

    /// <summary>
    /// Completes in the first frame whose game time (scaled, or unscaled when asked) reaches now plus <paramref name="seconds"/>.
    /// A NaN or negative length is taken as 0 with a warning; positive infinity never completes unless cancelled.
    /// </summary>
    public static Task Delay(float seconds, bool unscaled = false, CancellationToken cancellationToken = default)
    {
        seconds = WaitDuration.Checked(seconds, nameof(GameTask) + "." + nameof(Delay));
        var clock = EngineRuntime.Current.Clock;
        return unscaled
            ? Scheduler.Add(MainLoopScheduler.WaitKind.UnscaledTime, clock.UnscaledTimeAsDouble + seconds, null, cancellationToken)
            : Scheduler.Add(MainLoopScheduler.WaitKind.ScaledTime, clock.TimeSinceStartAsDouble + seconds, null, cancellationToken);
    }

    public static Task Delay(TimeSpan span, bool unscaled = false, CancellationToken cancellationToken = default) =>
        Delay((float)span.TotalSeconds, unscaled, cancellationToken);

    /// <summary>Polls <paramref name="condition"/> once per frame from the next frame on; completes when it holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        Scheduler.Add(MainLoopScheduler.WaitKind.Condition, 0, condition, cancellationToken);

    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default) =>
        WaitUntil(() => !condition(), cancellationToken);

    /// <summary>Continues on the main thread, from wherever the caller is: at once when already there, else in step 6.</summary>
    public static Task SwitchToMainThread()
    {
        var context = EngineRuntime.Current.MainThread;
        if (context.IsMainThread) return Task.CompletedTask;
        var source = new TaskCompletionSource();
        context.Post(static s => ((TaskCompletionSource)s!).TrySetResult(), source);
        return source.Task;
    }
}
