using VoxelVolley.Engine;
using VoxelVolley.Game.App;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// The game, built by its composition root on a headless host and started to its game scene: every manager
/// exists, the store is in memory unless the options name a data folder, and the wall clock is stepped by hand.
/// <see cref="HostFixture.Logged"/> starts empty once the start is over; what the start itself wrote is in
/// <see cref="BootLogged"/> (a new player's save, for one, announces its migration to the newest layout).
/// </summary>
public class GameFixture : HostFixture
{
    public GameFixture()
        : this(null)
    {
    }

    public GameFixture(GameBootOptions? options)
        : this(options, withTutorials: false)
    {
    }

    /// <param name="options">What the test changes about the game.</param>
    /// <param name="withTutorials">
    /// Whether the player meets the tutorials, as a new player does; otherwise the game starts past them, as a
    /// tool playing by itself does, so a tutorial waiting for a person never holds up a test of something else.
    /// </param>
    public GameFixture(GameBootOptions? options, bool withTutorials)
        : base((clock, listen) => Start(clock, listen, options ?? new GameBootOptions(), withTutorials))
    {
        lock (Logged)
        {
            BootLogged = Logged.ToList();
            Logged.Clear();
        }
    }

    /// <summary>Clears the level the game started with (board, queue, docks and the level's watch), for tests of one part on its own.</summary>
    public void ClearLevel() => Host.RunOnMainThread(() => VoxelVolley.Game.Level.LevelManager.Instance?.ClearCurrentLevel());

    /// <summary>The log lines written while the game started.</summary>
    public List<LogEntry> BootLogged { get; }

    /// <summary>Every log line of this game, its start included.</summary>
    public List<LogEntry> AllLogged
    {
        get
        {
            lock (Logged) return BootLogged.Concat(Logged).ToList();
        }
    }

    private static HeadlessHost Start(ManualWallClock clock, Action<EngineRuntime> listen, GameBootOptions options, bool withTutorials)
    {
        // The fixture steps the clock by hand unless the test chose a clock of its own.
        if (options.Platform.Clock is SystemWallClock) options.WithPlatform(p => p with { Clock = clock });
        var created = options.RuntimeCreated;
        options.RuntimeCreated = runtime =>
        {
            listen(runtime);
            created?.Invoke(runtime);
            if (withTutorials) return;
            runtime.MakeCurrent();
            TutorialManager.SuppressTutorials();
        };
        return GameBoot.StartHeadless(options);
    }
}
