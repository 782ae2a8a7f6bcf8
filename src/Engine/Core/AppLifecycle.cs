namespace VoxelVolley.Engine;

/// <summary>Application-level state of one runtime: pause, focus, quitting, and the unobserved-failure handler.</summary>
public sealed class AppLifecycle
{
    private readonly CancellationTokenSource _quit = new();

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>Cancelled when the game quits; long-running async work passes it on.</summary>
    public CancellationToken QuitToken => _quit.Token;

    public event Action<bool>? Paused;

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    /// <summary>Where failures of tasks nobody awaited end up. Defaults to the log.</summary>
    public Action<Exception> UnobservedExceptionHandler { get; set; } = static e => Log.Exception(e);

    internal bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    internal bool SetPaused(bool paused)
    {
        if (IsPaused == paused) return false;
        IsPaused = paused;
        Paused?.Invoke(paused);
        return true;
    }

    internal bool SetFocused(bool focused)
    {
        if (IsFocused == focused) return false;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
        return true;
    }

    internal bool BeginQuit()
    {
        if (IsQuitting) return false;
        IsQuitting = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        _quit.Cancel();
        return true;
    }

    internal void ReportUnobserved(Exception e)
    {
        try
        {
            UnobservedExceptionHandler(e);
        }
        catch (Exception inner)
        {
            Log.Exception(inner);
        }
    }
}
