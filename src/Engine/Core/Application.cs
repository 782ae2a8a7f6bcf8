namespace VoxelVolley.Engine;

/// <summary>Application state for game code, from the current runtime.</summary>
public static class Application
{
    private static EngineRuntime Runtime => EngineRuntime.Current;

    public static bool IsPlaying => EngineRuntime.HasCurrent;

    public static bool IsHeadless => Runtime.IsHeadless;

    public static bool IsPaused => Runtime.App.IsPaused;

    public static bool IsFocused => Runtime.App.IsFocused;

    public static bool IsQuitting => Runtime.App.IsQuitting;

    public static CancellationToken QuitToken => Runtime.App.QuitToken;

    /// <summary>The folder for the game's own files (saves, queues, caches).</summary>
    public static string PersistentDataPath => Runtime.PersistentDataPath;

    /// <summary>The user data folder that holds the preference file and <see cref="PersistentDataPath"/>.</summary>
    public static string UserDataPath => Runtime.UserDataPath;

    public static int TargetFrameRate
    {
        get => Runtime.Clock.TargetFrameRate;
        set => Runtime.Clock.TargetFrameRate = value;
    }

    public static event Action<bool>? Paused
    {
        add => Runtime.App.Paused += value;
        remove => Runtime.App.Paused -= value;
    }

    public static event Action<bool>? FocusChanged
    {
        add => Runtime.App.FocusChanged += value;
        remove => Runtime.App.FocusChanged -= value;
    }

    public static event Action? Quitting
    {
        add => Runtime.App.Quitting += value;
        remove => Runtime.App.Quitting -= value;
    }

    /// <summary>Asks the host to quit at the end of the current frame.</summary>
    public static void Quit() => Runtime.App.RequestQuit();
}
