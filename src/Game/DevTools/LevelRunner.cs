using System.Globalization;
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// A whole game on a headless host for the level tools (the stored-solution proof, the auto-player's console run,
/// the careless-play statistics): booted through the composition root over a content folder, with its random
/// sources seeded, preferences in memory and every tutorial marked as seen. It puts a level in play, lets a
/// player start once the level has started, and steps the game as fast as the machine runs until the level is
/// won, lost, or out of game time. One runner belongs to the thread that started it.
/// </summary>
public sealed class LevelRunner : IDisposable
{
    /// <summary>Game seconds a level may take before its run counts as stuck for good.</summary>
    public const float DefaultGameTimeLimit = 600f;

    /// <summary>Game seconds allowed for a loaded level to reach its start.</summary>
    public const float StartTimeLimit = 10f;

    /// <summary>Game seconds a level may go on once its player has nothing left to do: enough for the last blasters to empty and the win to follow.</summary>
    public const float SettleTimeLimit = 60f;

    private LevelRunner(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    /// <summary>Seconds of game time the host has stepped.</summary>
    public float GameSeconds => Host.FramesRun * Host.DeltaTime;

    /// <summary>
    /// A game over <paramref name="contentRoot"/> (null: the shipped content) whose random draws follow
    /// <paramref name="seed"/>, its save in the user data folder <paramref name="userDataPath"/> (null: in memory, a new player's).
    /// </summary>
    public static LevelRunner Start(string? contentRoot = null, int seed = 0, string? userDataPath = null)
    {
        var host = GameBoot.StartHeadless(new GameBootOptions
        {
            ContentRoot = contentRoot,
            UserDataPath = userDataPath,
            Random = new SystemRandomSource(seed),
            EffectsRandom = new SystemRandomSource(seed),
            // Nobody is there to read a tutorial: the game starts past them.
            RuntimeCreated = SuppressTutorials,
        });
        return new LevelRunner(host);
    }

    private static void SuppressTutorials(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        TutorialManager.SuppressTutorials();
    }

    /// <summary>Plays a shipped record of this game; a record it does not have is not loaded.</summary>
    public LevelRunResult Play(ShippedLevel level, Func<SoLevelData, ILevelPlayer> startPlayer, float gameTimeLimit = DefaultGameTimeLimit)
    {
        ArgumentNullException.ThrowIfNull(level);
        Host.Runtime.MakeCurrent();
        return level.Resolve() is { } record
            ? Play(record, startPlayer, gameTimeLimit)
            : new LevelRunResult(LevelRunOutcome.NotLoaded, 0, 0f, "this game has no such record");
    }

    /// <summary>
    /// Puts <paramref name="level"/> in play (popups closed, through the level flow's developer entry), steps to
    /// its start, starts the player and steps until the game raises the level's success or failure or
    /// <paramref name="gameTimeLimit"/> seconds of game time have passed; the player is then stopped.
    /// </summary>
    public LevelRunResult Play(SoLevelData level, Func<SoLevelData, ILevelPlayer> startPlayer, float gameTimeLimit = DefaultGameTimeLimit)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(startPlayer);
        Host.Runtime.MakeCurrent();
        var outcome = LevelRunOutcome.TimedOut;
        var ended = false;
        var started = false;
        void Won() => End(LevelRunOutcome.Won);
        void Lost() => End(LevelRunOutcome.Failed);
        void Started() => started = true;
        void End(LevelRunOutcome how)
        {
            if (ended) return;
            ended = true;
            outcome = how;
        }

        EventManager.OnLevelSucceeded += Won;
        EventManager.OnLevelFailed += Lost;
        EventManager.CustomZelvEvents.OnLevelStarted += Started;
        ILevelPlayer? player = null;
        try
        {
            Host.RunOnMainThread(() => DevLevelLoading.Play(level));
            if (!ReferenceEquals(LevelManager.Instance?.CurrentLevel, level)) return new LevelRunResult(LevelRunOutcome.NotLoaded, 0, 0f, "the level flow did not put it in play");
            var startFrame = Host.FramesRun;
            if (!Host.StepUntil(() => started || ended, FramesFor(StartTimeLimit)))
            {
                return new LevelRunResult(LevelRunOutcome.TimedOut, 0, SecondsSince(startFrame), "the level did not start within " + StartTimeLimit.ToString(CultureInfo.InvariantCulture) + " s");
            }

            Host.RunOnMainThread(() => player = startPlayer(level));
            var playFrame = Host.FramesRun;
            int? finishedFrame = null;
            while (!ended && SecondsSince(playFrame) < gameTimeLimit)
            {
                if (player!.IsFinished) finishedFrame ??= Host.FramesRun;
                if (finishedFrame is { } finished && SecondsSince(finished) >= SettleTimeLimit) break;
                Host.Step();
            }

            var seconds = SecondsSince(startFrame);
            var limit = finishedFrame is { } done ? SecondsSince(done) : gameTimeLimit;
            var detail = ended && outcome == LevelRunOutcome.Won ? string.Empty : Describe(outcome, player, limit, finishedFrame is not null);
            return new LevelRunResult(outcome, player?.Moves ?? 0, seconds, detail);
        }
        finally
        {
            EventManager.OnLevelSucceeded -= Won;
            EventManager.OnLevelFailed -= Lost;
            EventManager.CustomZelvEvents.OnLevelStarted -= Started;
            if (player is not null) Host.RunOnMainThread(player.Stop);
        }
    }

    /// <summary>
    /// A range run of the auto-player: <paramref name="count"/> levels from level <paramref name="first"/>, each
    /// played to its end whatever the outcome, every report line of the bot handed to <paramref name="report"/> as
    /// it is written. False (with a last report naming the level and where play stood) when a level has not ended
    /// within <paramref name="gameTimeLimit"/> seconds of game time.
    /// </summary>
    public bool PlayRange(int first, int count, float greediness, Action<string> report, float gameTimeLimit = DefaultGameTimeLimit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(first, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        return RunBot(
            bot =>
            {
                bot.greediness = greediness;
                bot.rangeStartLevel = first;
                bot.rangeLevelCount = count;
            },
            bot => bot.RangePlayed >= count && bot.IsTerminalReached,
            report,
            gameTimeLimit);
    }

    /// <summary>
    /// The auto-player plays the level the game's save is at (put in play first when the start left none in
    /// play) until it is won or lost, its report line handed to <paramref name="report"/>. False (with a last
    /// report of where play stood) when it has not ended within <paramref name="gameTimeLimit"/> seconds of game time.
    /// </summary>
    public bool PlaySavedLevel(float greediness, Action<string> report, float gameTimeLimit = DefaultGameTimeLimit)
    {
        Host.Runtime.MakeCurrent();
        Host.RunOnMainThread(() =>
        {
            if (LevelManager.Instance is { CurrentLevel: null } levels && levels.GetLevelData((int)LevelManager.LevelNumber.Value - 1, includeRemoteLevels: true) is { } saved)
            {
                DevLevelLoading.Play(saved);
            }
        });
        return RunBot(bot => bot.greediness = greediness, bot => bot.IsTerminalReached, report, gameTimeLimit);
    }

    /// <summary>Runs a bot set up by <paramref name="configure"/> until <paramref name="isDone"/>, its report lines handed on; false when one level outlasts the limit.</summary>
    private bool RunBot(Action<AutoPlayerBot> configure, Func<AutoPlayerBot, bool> isDone, Action<string> report, float gameTimeLimit)
    {
        ArgumentNullException.ThrowIfNull(report);
        Host.Runtime.MakeCurrent();
        var panel = CreativeCanvasController.Instance ?? throw new InvalidOperationException("The game has no developer panel to report through.");
        panel.MessageLogged += report;
        AutoPlayerBot? bot = null;
        try
        {
            Host.RunOnMainThread(() => bot = AutoPlayerBot.Start(configure));
            var played = -1;
            var levelStart = Host.FramesRun;
            while (!isDone(bot!))
            {
                if (bot!.RangePlayed != played)
                {
                    played = bot.RangePlayed;
                    levelStart = Host.FramesRun;
                }

                if (SecondsSince(levelStart) > gameTimeLimit + bot.flowDelaySeconds + StartTimeLimit)
                {
                    report(string.Format(CultureInfo.InvariantCulture, "[AutoPlayerBot] Level {0} — {1}.", LevelManager.LevelNumber.Value, Describe(LevelRunOutcome.TimedOut, bot, gameTimeLimit)));
                    return false;
                }

                Host.Step();
            }

            return true;
        }
        finally
        {
            panel.MessageLogged -= report;
            if (bot is not null) Host.RunOnMainThread(bot.Stop);
        }
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Where play stands, in one line: how the level ended or that it was still going, its stuck and fail-search
    /// state, the player's progress, the front placeable of every column and what every blaster dock holds.
    /// </summary>
    public static string Describe(LevelRunOutcome outcome, ILevelPlayer? player, float gameSeconds, bool playerFinished = false)
    {
        var text = new StringBuilder();
        var state = LevelStateManager.Instance;
        text.Append(outcome switch
        {
            LevelRunOutcome.Won => "won",
            LevelRunOutcome.Failed => "failed: it was stuck through the fail countdown",
            _ => string.Format(CultureInfo.InvariantCulture, playerFinished ? "still not won {0:0} s of game time after the player's last move" : "still not won after {0:0} s of game time", gameSeconds),
        });
        if (outcome != LevelRunOutcome.Failed && state is not null)
        {
            text.Append(state.IsFailSearchStarted ? " (stuck, in the fail search)" : state.IsLevelStuck() ? " (stuck)" : " (not stuck)");
        }

        if (state is not null) text.Append(CultureInfo.InvariantCulture, $", {state.RemainingTargetables} targets left");
        if (player is not null) text.Append(", ").Append(player.Progress);
        text.Append("; front row: ").Append(FrontRow());
        text.Append("; docks: ").Append(Docks());
        return text.ToString();
    }

    /// <summary>The front placeable of each column: "a1 Red 12, b1 Key, c empty".</summary>
    public static string FrontRow()
    {
        if (PlaceableManager.Instance is not { } queue) return "no queue";
        var columns = 0;
        foreach (var placeable in queue.PlaceablesInQueue) columns = Math.Max(columns, placeable.Column + 1);
        columns = Math.Max(columns, queue.queueColumnCount);
        if (columns == 0) return "empty";
        var parts = new List<string>(columns);
        for (var column = 0; column < columns; column++)
        {
            parts.Add(SolutionReplay.FrontOf(column) is { } front
                ? front.Id + " " + Describe(front)
                : ((char)('a' + column)).ToString() + " empty");
        }

        return string.Join(", ", parts);
    }

    /// <summary>What each blaster dock (then each pilot dock) holds: "Red 3 shooting, Blue 5, empty".</summary>
    public static string Docks()
    {
        if (DockManager.Instance is not { } docks) return "none";
        var parts = new List<string>(docks.BlasterDocks.Length + docks.PilotBlasterDocks.Length);
        foreach (var dock in docks.BlasterDocks.Concat<BaseBlasterDockController>(docks.PilotBlasterDocks))
        {
            parts.Add(dock.DockedPlaceable is { } blaster ? Describe(blaster) + (blaster.IsShooting ? " shooting" : string.Empty) : "empty");
        }

        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    private static string Describe(BasePlaceableController placeable) => placeable switch
    {
        BlasterController blaster => string.Format(CultureInfo.InvariantCulture, "{0} {1}", blaster.ColorType, blaster.CurrentBulletCount),
        BlasterGeneratorController generator => generator.ExposedBlaster is { } offered
            ? string.Format(CultureInfo.InvariantCulture, "generator offering {0} {1}", offered.ColorType, offered.CurrentBulletCount)
            : "generator",
        _ => placeable.Data?.Type.ToString() ?? placeable.GetType().Name,
    };

    private int FramesFor(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds / Host.DeltaTime));

    private float SecondsSince(int frame) => (Host.FramesRun - frame) * Host.DeltaTime;
}
