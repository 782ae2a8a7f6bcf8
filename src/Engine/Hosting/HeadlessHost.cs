namespace VoxelVolley.Engine;

/// <summary>
/// Runs the game without a window, a sound card or a network: each <see cref="Step"/> is one frame of a fixed
/// length, run as fast as the machine allows. Tests play minutes of game in milliseconds with it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null, float deltaTime = DefaultDelta)
    {
        DeltaTime = deltaTime;
        Runtime = new EngineRuntime(options ?? new RuntimeOptions());
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Seconds each frame advances the clock.</summary>
    public float DeltaTime { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Runs frames; stops early when the game asks to quit.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.RunFrame(DeltaTime);
            FramesRun++;
        }
    }

    /// <summary>Runs enough frames to cover <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / DeltaTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        Runtime.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }

        return condition();
    }

    /// <summary>Runs a callback as game code would: on the main thread with the main loop's context.</summary>
    public void RunOnMainThread(Action action)
    {
        Runtime.MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.MainThread);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Pause(bool paused)
    {
        Runtime.MakeCurrent();
        Runtime.SetPaused(paused);
    }

    public void Focus(bool focused)
    {
        Runtime.MakeCurrent();
        Runtime.SetFocused(focused);
    }

    public void Quit()
    {
        Runtime.MakeCurrent();
        Runtime.Quit();
    }

    public void Dispose() => Runtime.Dispose();
}
