using System.Diagnostics;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// A whole-game run on a headless host: the game booted through the composition root on a data folder (a fresh one
/// is a new install), with seeded random sources, the run's sped-up clock, offline or against a game server, and
/// the <see cref="WholeGamePlayer"/> playing from the save's level to the last one. The host is stepped as fast as
/// the machine runs (no faster than <see cref="WholeGameRunOptions.MaxSpeed"/>). One run belongs to the thread
/// that started it.
/// </summary>
public sealed class WholeGameRun : IDisposable
{
    /// <summary>Game seconds a run may take per level before it is given up as stuck for good.</summary>
    public const double GameSecondsPerLevelLimit = 1800;

    /// <summary>The most game seconds per real second of a run against a game server.</summary>
    public const double ServerSpeedLimit = 20;

    private readonly Stopwatch _watch = new();
    private double _steppedSeconds;

    private WholeGameRun(HeadlessHost host, WholeGameRunOptions options, RunClock? clock)
    {
        Host = host;
        Options = options;
        Clock = clock;
    }

    public HeadlessHost Host { get; }

    public WholeGameRunOptions Options { get; }

    /// <summary>The sped-up clock; null on the platform's.</summary>
    public RunClock? Clock { get; }

    /// <summary>The player, once <see cref="PlayToEnd"/> has started it.</summary>
    public WholeGamePlayer? Player { get; private set; }

    /// <summary>Seconds of game time stepped.</summary>
    public double GameSeconds => Host.FramesRun * (double)Host.DeltaTime;

    /// <summary>Seconds of real time spent stepping.</summary>
    public double RealSeconds => _watch.Elapsed.TotalSeconds;

    /// <summary>Boots the game of <paramref name="options"/> to its game scene.</summary>
    public static WholeGameRun Start(WholeGameRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = options.DaysPerLevel is { } days ? new RunClock(options.ClockStart ?? DateTime.UtcNow, days) : null;
        var boot = new GameBootOptions
        {
            ContentRoot = options.ContentRoot,
            UserDataPath = options.DataFolder,
            Random = new SystemRandomSource(options.Seed),
            EffectsRandom = new SystemRandomSource(options.Seed),
            RuntimeCreated = runtime =>
            {
                runtime.MakeCurrent();
                // Nobody is there to read a tutorial: the game starts past them, as the auto-player does.
                TutorialManager.SuppressTutorials();
                WholeGamePlayer.NoteBeforeStart();
                clock?.Follow(runtime);
            },
        };
        boot.WithPlatform(p => p with
        {
            Clock = clock is null ? p.Clock : clock,
            GameServer = options.Server,
            Connectivity = options.Server is { } server ? App.Platform.ProbeAt(new Uri(server.Address, "connectivity")) : p.Connectivity,
        });
        options.Configure?.Invoke(boot);
        var host = new HeadlessHost(boot.ToRuntimeOptions(), boot.DeltaTime);
        var run = new WholeGameRun(host, options, clock);
        try
        {
            boot.RuntimeCreated?.Invoke(host.Runtime);
            GameBoot.Install(host.Runtime, boot);
            host.Runtime.Scenes.LoadScene(GameBoot.LoaderScene);
            if (!run.StepUntil(() => LoaderSceneManager.IsStartupFinished(host.Runtime) && LevelManager.Instance is { IsInitialized: true }, 120))
            {
                throw new InvalidOperationException("The game did not reach its game scene within two minutes of game time.");
            }

            return run;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts the player and steps until it has finished or is stuck, or the run's game-time limit is over; each
    /// level's report line is handed to <paramref name="progress"/> once the level is left. The report is
    /// returned; <see cref="WholeGameReport.Finished"/> says whether every level was played.
    /// </summary>
    public WholeGameReport PlayToEnd(Action<string>? progress = null)
    {
        Host.Runtime.MakeCurrent();
        var saved = LevelManager.LevelNumber.Value;
        if (saved < Options.FirstLevel)
        {
            throw new InvalidOperationException(string.Create(
                CultureInfo.InvariantCulture,
                $"The save in {Options.DataFolder} is at level {saved}: a whole-game run plays on from the save, so its first level must be {saved} or below."));
        }

        Host.RunOnMainThread(() => Player = WholeGamePlayer.Start(player =>
        {
            player.seed = Options.Seed;
            player.lastLevel = Options.LastLevel;
            player.clock = Clock;
            Options.ConfigurePlayer?.Invoke(player);
        }));
        var player = Player!;
        var reported = 0;
        var limit = GameSeconds + GameSecondsPerLevelLimit * Math.Max(1, Options.LastLevel - saved + 1);
        StepUntil(
            () =>
            {
                for (; progress is not null && reported < player.Report.Levels.Count - 1; reported++) progress(player.Report.Levels[reported].ToString());
                return player.IsFinished;
            },
            limit - GameSeconds);
        if (!player.IsFinished && player.Report.Stuck is null)
        {
            player.Report.Stuck = string.Create(CultureInfo.InvariantCulture, $"the run was still going after {GameSeconds:0} s of game time, at level {LevelManager.LevelNumber.Value}");
        }

        // The uploads the last level started end before anyone compares the copies.
        StepUntil(() => CloudSaveManager.Instance is not { IsSendingDataToRemote: true }, 30);
        for (; progress is not null && reported < player.Report.Levels.Count; reported++) progress(player.Report.Levels[reported].ToString());
        return player.Report;
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="gameSeconds"/> of game time have passed; false on the latter.</summary>
    public bool StepUntil(Func<bool> condition, double gameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Host.Runtime.MakeCurrent();
        var until = GameSeconds + gameSeconds;
        _watch.Start();
        try
        {
            while (!condition())
            {
                if (GameSeconds >= until || Host.Runtime.QuitRequested) return false;
                if (Options.MaxSpeed is { } speed)
                {
                    var ahead = _steppedSeconds / speed - _watch.Elapsed.TotalSeconds;
                    if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.05)));
                }

                Host.Step();
                _steppedSeconds += Host.DeltaTime;
            }

            return true;
        }
        finally
        {
            _watch.Stop();
        }
    }

    public void Dispose()
    {
        Host.Runtime.MakeCurrent();
        if (Player.IsAlive()) Host.RunOnMainThread(Player!.Stop);
        Host.Dispose();
    }
}
