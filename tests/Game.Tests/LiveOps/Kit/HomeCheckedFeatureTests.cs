/*
 * Checks two home-opened features by one shared set of rows, on a headless game whose flags set
 * their gates. Game builds that game from a save at the given level, Feature turns a row's name
 * into the controller and its open check, and ArriveHome sets a level and brings the home canvas
 * up. The first test walks one game through closed, switched off and open; the second sends one
 * marker through the static log methods and reads it back from the game's log.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.LiveOps.Kit;

/// <summary>
/// The features that open themselves at a home arrival (the crazy coins with their gate at 20, the race at 32), on
/// the headless game: closed below the gate, open at the first home arrival past it, deaf to arrivals while
/// switched off, and their log lines carry their name.
/// </summary>
public sealed class HomeCheckedFeatureTests
{
    /// <summary>
    /// The two gates count differently: crazy coins with enabledLevel 20 is still closed at 20 and
    /// opens at 21, while the race with level 32 is already open at 32.
    /// </summary>
    public static TheoryData<string, long, long> Features => new()
    {
        // feature, a level below its gate, the first level past it
        { "CrazyCoins", 20, 21 },
        { "VevezIziz", 31, 32 },
    };

    [Theory]
    [MemberData(nameof(Features))]
    public void A_feature_opens_at_the_first_home_arrival_past_its_gate_and_not_while_switched_off(string feature, long below, long past)
    {
        using var game = Game(below);
        game.Host.StepSeconds(0.5f);
        var (controller, isOpen) = Feature(feature);
        Assert.False(isOpen());

        // The level is past the gate in both arrivals that follow, so the switch is the only thing
        // that differs between them.
        game.Host.RunOnMainThread(() => controller.Enabled = false);
        ArriveHome(game, past);
        Assert.False(isOpen());

        game.Host.RunOnMainThread(() => controller.Enabled = true);
        ArriveHome(game, past);
        Assert.True(isOpen());
    }

    [Theory]
    [MemberData(nameof(Features))]
    public void A_features_log_lines_carry_its_name_at_each_level(string feature, long below, long past)
    {
        // The shared rows carry levels that this test has no use for.
        _ = (below, past);
        using var game = Game(1);
        Action<string>[] writers = feature == "CrazyCoins"
            ? [CrazyCoinsController.Log, CrazyCoinsController.LogWarning, CrazyCoinsController.LogError]
            : [VevezIzizController.Log, VevezIzizController.LogWarning, VevezIzizController.LogError];
        // A random marker separates these lines from whatever else the game logs.
        var marker = "mark " + Guid.NewGuid().ToString("N");
        game.Host.RunOnMainThread(() =>
        {
            foreach (var write in writers) write(marker);
        });

        List<LogEntry> lines;
        // ToList runs inside the lock; a lazy query would read the list only later, after the lock
        // is released.
        lock (game.Logged) lines = game.Logged.Where(entry => entry.Message.Contains(marker, StringComparison.Ordinal)).ToList();
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], lines.Select(line => line.Level));
        Assert.All(lines, line => Assert.Equal($"[{feature}] {marker}", line.Message));
    }

    private static void ArriveHome(LevelFlowGame game, long level)
    {
        // The level has to be set before the canvas changes, since the arrival is the moment at
        // which the feature looks at it.
        LevelManager.LevelNumber.Value = level;
        game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true));
        game.PassTransition();
        game.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Any name other than CrazyCoins gives the race. The open check looks the instance up again at
    /// each call, so it reports the state of that moment.
    /// </summary>
    private static (Behaviour Controller, Func<bool> IsOpen) Feature(string feature) => feature == "CrazyCoins"
        ? (CrazyCoinsController.Instance!, () => CrazyCoinsController.Instance!.IsSetUp)
        : (VevezIzizController.Instance!, () => VevezIzizController.Instance!.IsOpen);

    private static LevelFlowGame Game(long level)
    {
        var store = new MemoryPreferenceStore();
        var save = DailyDelivery.DailyDeliveryFlowTests.Save(level);
        save.DailyDeliveryLastClaimDate = Support.HostFixture.DefaultStart.ToLocalTime();
        save.DailyDeliveryClaimedDayCount = 1;
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        store.MarkSeen(Support.HostFixture.DefaultStart);
        // The rows in Features are built on these two gates, so a number changed here has to
        // change there too.
        var options = LevelFlowGame.Options(flags: [new LiveOpsFlag("CrazyCoinsConfig", "{\"enabledLevel\":20,\"rewardSo\":0}"), new LiveOpsFlag("VevezIzizLevel", "32")]);
        options.Preferences = store;
        return new LevelFlowGame(options);
    }
}
