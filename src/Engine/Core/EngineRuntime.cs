namespace VoxelVolley.Engine;

/// <summary>
/// Everything one running game owns: clock, scenes, lifecycle, routines, main-loop waits, tweens, assets and
/// preferences. A host makes one, makes it current, and drives it frame by frame with <see cref="RunFrame"/>.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;
    private readonly List<Action> _inputSteps = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _disposed;

    public EngineRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        IsHeadless = options.IsHeadless;
        Clock = new GameClock();
        if (options.WallClock is not null) Clock.WallClock = options.WallClock;
        Lifecycle = new Lifecycle();
        Routines = new RoutineRunner(Clock);
        Scheduler = new MainLoopScheduler(Clock);
        App = new AppLifecycle();
        MainThread = new MainThreadContext(App.ReportUnobserved);
        Tweens = new TweenManager();
        Assets = new AssetRegistry(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        UserDataPath = options.UserDataPath ?? Path.Combine(Path.GetTempPath(), "VoxelVolley-" + Environment.ProcessId);
        PersistentDataPath = Path.Combine(UserDataPath, DataFolders.PersistentSubfolderName);
        Preferences = options.Preferences
            ?? (options.UserDataPath is null ? new MemoryPreferenceStore() : new FilePreferenceStore(options.UserDataPath));
        _current = this;
        Scenes = new SceneSystem(this);
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    public static EngineRuntime Current =>
        _current ?? throw new InvalidOperationException("No engine runtime is running: start a HeadlessHost or a DesktopHost first.");

    public static bool HasCurrent => _current is not null;

    public bool IsHeadless { get; }

    public GameClock Clock { get; }

    public Lifecycle Lifecycle { get; }

    public SceneSystem Scenes { get; }

    public RoutineRunner Routines { get; }

    public MainLoopScheduler Scheduler { get; }

    public MainThreadContext MainThread { get; }

    public TweenManager Tweens { get; }

    public AssetRegistry Assets { get; }

    public AppLifecycle App { get; }

    public IPreferenceStore Preferences { get; }

    public string UserDataPath { get; }

    public string PersistentDataPath { get; }

    /// <summary>Set when the game asked to quit; hosts stop after the frame.</summary>
    public bool QuitRequested => App.QuitRequested;

    /// <summary>
    /// A per-runtime service made on first use (collider registry, audio, input state…), so subsystems keep their
    /// state with the runtime instead of in statics.
    /// </summary>
    public T GetService<T>()
        where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = new T();
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>Installs a specific implementation of a service (hosts pick backends this way).</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? TryGetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    /// <summary>Adds work to frame step 2 (input polling and UI event dispatch).</summary>
    public void AddInputStep(Action step) => _inputSteps.Add(step);

    /// <summary>Runs frame steps 1 to 9. The caller renders afterwards if it has a screen.</summary>
    public void RunFrame(double realSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Clock.Advance(realSeconds);
            foreach (var step in _inputSteps) Guard(step);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Routines.Step();
            Scenes.Step();
            Assets.Step();
            Scheduler.Step();
            MainThread.Pump();
            Tweens.Step(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            Lifecycle.RunLateUpdates();
            Lifecycle.FlushDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Sends pause to every component and the app's listeners.</summary>
    public void SetPaused(bool paused)
    {
        if (!App.SetPaused(paused)) return;
        Broadcast(b => b.OnApplicationPause(paused));
    }

    public void SetFocused(bool focused)
    {
        if (!App.SetFocused(focused)) return;
        Broadcast(b => b.OnApplicationFocus(focused));
    }

    /// <summary>Quits: OnApplicationQuit everywhere, the quit token fires, preferences are saved.</summary>
    public void Quit()
    {
        if (!App.BeginQuit()) return;
        Broadcast(static b => b.OnApplicationQuit());
        try
        {
            Preferences.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Tweens.KillAll();
            Scheduler.CancelAll();
            Scenes.UnloadAll();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            if (_current == this) _current = null;
        }
    }

    private void Broadcast(Action<Behaviour> callback)
    {
        var scenes = Scenes.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++) Lifecycle.Broadcast(scenes[i].RootObjects, callback);
    }

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        e.SetObserved();
        App.ReportUnobserved(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception);
    }
}
