using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App;

/// <summary>
/// What a host or a test changes about the game that <see cref="GameBoot"/> builds: managers left out, managers
/// set up after they are made (a fake client, a switch), the <see cref="Platform"/> it runs on (sound, haptics, ads,
/// clock, game server...), and - for <see cref="GameBoot.StartHeadless"/> - the runtime's store, data folder and
/// random sources.
/// </summary>
public sealed class GameBootOptions
{
    private readonly HashSet<Type> _leftOut = new();
    private readonly List<(Type Type, Action<Behaviour> Setup)> _setups = new();

    /// <summary>The preference store of a headless start; null keeps one in memory (or a file store in <see cref="UserDataPath"/>).</summary>
    public IPreferenceStore? Preferences { get; set; }

    /// <summary>The user data folder of a headless start; null keeps everything in memory.</summary>
    public string? UserDataPath { get; set; }

    /// <summary>The shipped content folder; null is "content" beside the executable.</summary>
    public string? ContentRoot { get; set; }

    public IRandomSource? Random { get; set; }

    public IRandomSource? EffectsRandom { get; set; }

    /// <summary>The platform choices of the game; a headless one (silent, recorded, offline) unless the host chose another.</summary>
    public Platform Platform { get; set; } = Platform.Headless;

    /// <summary>Seconds per frame of a headless start.</summary>
    public float DeltaTime { get; set; } = HeadlessHost.DefaultDelta;

    /// <summary>Where the start ends: with the game scene active (the default), or in the loader scene before it loads the game.</summary>
    public GameBootStage StopAt { get; set; } = GameBootStage.GameScene;

    /// <summary>Runs on the runtime of a headless start as soon as it exists, before the game is installed (log listeners, services).</summary>
    public Action<EngineRuntime>? RuntimeCreated { get; set; }

    /// <summary>Opens the rainbow shooter's level gate above this level number for this game; null keeps the build's gate (never).</summary>
    public int? FirstRainbowShooterLevel { get; set; }

    /// <summary>Leaves a manager out of the game; code asking for it then finds none.</summary>
    public GameBootOptions LeaveOut<T>()
        where T : Behaviour
    {
        _leftOut.Add(typeof(T));
        return this;
    }

    /// <summary>Runs <paramref name="setup"/> on a manager right after it is made, before its first frame.</summary>
    public GameBootOptions Configure<T>(Action<T> setup)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(setup);
        _setups.Add((typeof(T), behaviour => setup((T)behaviour)));
        return this;
    }

    /// <summary>Changes the platform choices: <c>WithPlatform(p => p with { Haptics = recorder })</c>.</summary>
    public GameBootOptions WithPlatform(Func<Platform, Platform> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        Platform = change(Platform) ?? throw new InvalidOperationException("The platform change returned no platform.");
        return this;
    }

    internal bool IsLeftOut(Type type) => _leftOut.Contains(type);

    internal void ApplyPlatform(EngineRuntime runtime)
    {
        PlatformServices.Install(runtime, Platform);
        runtime.Clock.WallClock = Platform.Clock;
        runtime.JobThreads = Platform.Jobs;
        runtime.GetService<AudioSystem>().Backend = Platform.Sound;
    }

    internal void ApplySetups(Behaviour manager)
    {
        foreach (var (type, setup) in _setups)
        {
            if (type.IsInstanceOfType(manager)) setup(manager);
        }
    }

    internal RuntimeOptions ToRuntimeOptions() => new()
    {
        Preferences = Preferences,
        UserDataPath = UserDataPath,
        ContentRoot = ContentRoot,
        WallClock = Platform.Clock,
        Random = Random,
        EffectsRandom = EffectsRandom,
        IsHeadless = true,
    };
}
