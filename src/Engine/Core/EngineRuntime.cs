namespace VoxelVolley.Engine;

/// <summary>
/// Everything one running game owns: clock, scenes, lifecycle, routines, main-loop waits, tweens, assets,
/// preferences, random sources, its log listeners and the per-runtime state of <see cref="RuntimeLocal{T}"/>.
/// A host makes one and drives it frame by frame with <see cref="RunFrame"/>.
/// <para>
/// Which runtime is current is kept per thread: making a runtime, running one of its frames or calling
/// <see cref="MakeCurrent"/> makes it the calling thread's current runtime, and it stays so until another takes
/// its place on that thread. So two hosts stepped in turn on one thread each see their own game, and code run
/// between frames sees the runtime stepped last.
/// </para>
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic]
    private static EngineRuntime? t_current;

    private readonly object _logGate = new();
    private Action<LogEntry>? _logHandlers;
    private IRandomSource _random;
    private IRandomSource _effectsRandom;
    private readonly List<Action> _inputSteps = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _disposed;
    private bool _disposing;
    private JobThreads _jobThreads = JobThreads.Workers;

    public EngineRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();

        // Current from the start, so what its construction logs (an unreadable preference file) is its own.
        t_current = this;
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
        _random = options.Random ?? new SystemRandomSource();
        _effectsRandom = options.EffectsRandom ?? new SystemRandomSource();
        Scenes = new SceneSystem(this);
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>The calling thread's current runtime.</summary>
    /// <exception cref="InvalidOperationException">No live runtime is current on this thread.</exception>
    public static EngineRuntime Current =>
        CurrentOrNull ?? throw new InvalidOperationException("No engine runtime is running: start a HeadlessHost or a DesktopHost first.");

    public static bool HasCurrent => CurrentOrNull is not null;

    /// <summary>The calling thread's current runtime, or null when there is none or it has been disposed.</summary>
    public static EngineRuntime? CurrentOrNull
    {
        get
        {
            var current = t_current;
            return current is null || current._disposed ? null : current;
        }
    }

    /// <summary>The state of every <see cref="RuntimeLocal{T}"/> for this runtime.</summary>
    internal RuntimeLocalTable Locals { get; } = new();

    /// <summary>The game's random generator (<see cref="GameRandom"/> reads it while this runtime is current).</summary>
    public IRandomSource Random
    {
        get => _random;
        set => _random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The random generator of visual effects (<see cref="EffectsRandom"/>).</summary>
    public IRandomSource EffectsRandom
    {
        get => _effectsRandom;
        set => _effectsRandom = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Every log message written on a thread where this runtime is current, after the global listeners of
    /// <see cref="Log.MessageLogged"/> have had it. Tests read their own game's lines here.
    /// </summary>
    public event Action<LogEntry>? MessageLogged
    {
        add { lock (_logGate) _logHandlers += value; }
        remove { lock (_logGate) _logHandlers -= value; }
    }

    public bool IsHeadless { get; }

    /// <summary>Where the jobs scheduled while this runtime is current run (the process's workers unless the host chose otherwise).</summary>
    public JobThreads JobThreads
    {
        get => _jobThreads;
        set => _jobThreads = value ?? throw new ArgumentNullException(nameof(value));
    }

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

    /// <summary>The installed service of type <typeparamref name="T"/>, or the default one made and installed now.</summary>
    public T GetService<T>(Func<T> createDefault)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(createDefault);
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = createDefault();
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>Makes this runtime the calling thread's current one.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        t_current = this;
    }

    /// <summary>
    /// Adds work to frame step 2 (input polling and UI event dispatch), after the work already there, or before
    /// it all with <paramref name="first"/> (a source of input that the dispatch must see in the same frame).
    /// </summary>
    public void AddInputStep(Action step, bool first = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (first) _inputSteps.Insert(0, step);
        else _inputSteps.Add(step);
    }

    /// <summary>Runs frame steps 1 to 9. The caller renders afterwards if it has a screen.</summary>
    public void RunFrame(double realSeconds)
    {
        MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Clock.Advance(realSeconds);
            for (var i = 0; i < _inputSteps.Count; i++) Guard(_inputSteps[i]);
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

    /// <summary>Reports whether the application is paused; a change reaches every component. The desktop host reports every frame.</summary>
    public void SetPaused(bool paused)
    {
        if (App.SetPaused(paused)) BroadcastPause(paused);
    }

    /// <summary>Reports whether the application has focus; a change reaches every component. The desktop host reports every frame.</summary>
    public void SetFocused(bool focused)
    {
        if (App.SetFocused(focused)) BroadcastFocus(focused);
    }

    // The broadcasts' closures live in their own methods: captured in the reporting ones, they would be allocated
    // on every report, changed or not.
    private void BroadcastPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));

    private void BroadcastFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));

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
        if (_disposed || _disposing) return;
        _disposing = true;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        var previous = SynchronizationContext.Current;
        var previousRuntime = t_current;
        SynchronizationContext.SetSynchronizationContext(MainThread);

        // The teardown runs as this runtime's own code: destroy callbacks see their game, not another one.
        t_current = this;
        try
        {
            Tweens.KillAll();
            Scheduler.CancelAll();
            Scenes.UnloadAll();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            _disposed = true;
            t_current = ReferenceEquals(previousRuntime, this) ? null : previousRuntime;
            lock (_logGate) _logHandlers = null;
        }
    }

    internal void DeliverLog(in LogEntry entry)
    {
        Action<LogEntry>? handlers;
        lock (_logGate) handlers = _logHandlers;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)handler)(entry);
            }
            catch
            {
                // A broken listener must not take logging down with it.
            }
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
