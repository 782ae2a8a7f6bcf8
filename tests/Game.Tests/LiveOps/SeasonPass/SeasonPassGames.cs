using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.SeasonPass;

/// <summary>
/// Whole games for the season pass on a stepped clock: a preference store holding a save at a chosen level (the
/// journey seen up to it, the race's and the star chain's first turns taken) and, when asked, a season under way.
/// A store given to a second game is the same player starting again.
/// </summary>
internal static class SeasonPassGames
{
    /// <summary>The local time the games start at unless a test picks another: Friday 20 March 2026, noon (UTC, no zone offset).</summary>
    public static readonly DateTime Start = new(2026, 3, 20, 12, 0, 0, DateTimeKind.Utc);

    public static MemoryPreferenceStore Player(long level, bool premium = false, long coins = 1000)
    {
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = level;
        save.Coins.Value = coins;
        save.LatestMetaProgressLevel.Value = level;
        save.IsWinStreakTutorialShown = true;
        save.IsProfileTutorialShown = true;
        // The leaderboards have introduced themselves, so their tutorials leave the home screen to the season pass.
        save.MidGameLeaderboard.Tutorial = LeaderboardGame.Done;
        save.LateGameLeaderboard.Tutorial = LeaderboardGame.Done;
        save.IsYarrowPassPurchased.Value = premium;
        // Today's delivery is claimed, so the calendar takes no turn either.
        save.WithoutDailyDelivery();
        var store = new MemoryPreferenceStore();
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        store.SetInt("IsForcedVevezIzizShown", 1);
        store.SetInt("IsJewelForcedShowed", 1);
        return store;
    }

    /// <summary>A season under way, its visit stored at <paramref name="visit"/> and its tutorial seen.</summary>
    public static MemoryPreferenceStore Season(this MemoryPreferenceStore store, DateTime visit, int checkPoint = 1, int collected = 0, int bar = 0, int bank = 0, string? claims = null)
    {
        store.SetString(SeasonPassController.VisitDateKey, SaveManager.FormatDateTime(visit));
        store.SetInt("IsSeasonPassTutorialCompleted", 1);
        store.SetInt("CurrentSeasonPassCheckPoint", checkPoint);
        store.SetInt("SeasonPassCollectedKey", collected);
        store.SetInt("SeasonPassCurrentBarFill", bar);
        store.SetInt("SeasonPassBonusBankBarFill", bank);
        if (claims is not null) store.SetString(SeasonPassController.ClaimedRewardsKey, claims);
        return store;
    }

    public static LevelFlowGame Game(MemoryPreferenceStore store, DateTime? now = null) => Game(store, now, out _);

    /// <summary>The game on <paramref name="store"/> with its clock at <paramref name="now"/>; <paramref name="clock"/> moves it.</summary>
    public static LevelFlowGame Game(MemoryPreferenceStore store, DateTime? now, out ManualWallClock clock)
    {
        var options = LevelFlowGame.Options();
        var wall = new ManualWallClock(now ?? Start);
        clock = wall;
        options.WithPlatform(p => p with { Clock = wall });
        options.Preferences = store;
        var game = new LevelFlowGame(options);
        game.Host.StepSeconds(1f);
        return game;
    }

    public static SeasonPassController Controller => SeasonPassController.Instance ?? throw new InvalidOperationException("No season pass controller.");

    public static SeasonPassManager Manager => Controller.seasonPassManager ?? throw new InvalidOperationException("No season pass screen.");

    /// <summary>Claim flags of the shipped track's checkpoints, free:premium, the first <paramref name="claimed"/> free ones set.</summary>
    public static string Claims(int claimed, int count = 16) => string.Join('|', Enumerable.Range(0, count).Select(i => i < claimed ? "1:0" : "0:0"));

    /// <summary>Opens the season pass by a tap on its side button and waits for its fill to end.</summary>
    public static void OpenByTap(LevelFlowGame game)
    {
        var manager = Manager;
        Assert.True(manager.offerButtonRect!.GameObject.ActiveInHierarchy, "the season pass button is not on the home screen");
        PlayKit.Tap(game.Host, manager.offerButtonRect);
        Assert.True(game.Host.StepUntil(() => manager.IsVisible && !manager.IsFilling, maxFrames: game.Frames(30f)), "the season pass did not open and fill");
        game.Host.StepSeconds(0.3f);
    }

    public static void Close(LevelFlowGame game)
    {
        PlayKit.Tap(game.Host, Manager.closeButton!.RectTransform);
        game.Host.StepSeconds(0.5f);
        Assert.False(Manager.IsVisible);
    }

    /// <summary>Takes the player back to the Home page when the Journey page has opened by itself after a win.</summary>
    public static void LeaveJourney(LevelFlowGame game)
    {
        var journey = MetaProgressionController.Instance;
        if (journey is null) return;
        // The page opens a moment after the return home, when the journey has crossed into another stage.
        if (journey.IsShowingDue) Assert.True(game.Host.StepUntil(() => journey.isVisible, maxFrames: game.Frames(MetaProgressionController.ShowDelay + 2f)), "the journey did not open");
        if (!journey.isVisible) return;
        game.Host.StepSeconds(MetaProgressionController.MoveDelay + MetaProgressionController.LongestClimb + 1f);
        PlayKit.Tap(game.Host, (RectTransform)UIManager.Instance!.PageButtons.Single(b => b.PageButtonType == PageButtonType.Home).Transform);
        game.Host.StepSeconds(1f);
    }

}
