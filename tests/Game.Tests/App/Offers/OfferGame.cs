using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.LiveOps;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.App.Offers;

/// <summary>The whole game on the home screen of a player at a given level, with the offers' objects at hand.</summary>
internal sealed class OfferGame : LevelFlowGame
{
    private OfferGame(GameBootOptions options)
        : base(options)
    {
    }

    public static StarterBundleOfferButton Starter => Find<StarterBundleOfferButton>();

    public static NoAdsOfferButton NoAds => Find<NoAdsOfferButton>();

    public static NoAdsBundleOfferButton NoAdsBundle => Find<NoAdsBundleOfferButton>();

    public static SeasonalOfferButton Seasonal => Find<SeasonalOfferButton>();

    public static ChainOfferManager Chain => ChainOfferManager.Instance!;

    public static HomePageCoordinator Queue => HomePageCoordinator.Instance!;

    /// <summary>
    /// A game whose save is at <paramref name="level"/> (the journey seen up to it), shaped by <paramref name="shape"/>,
    /// with the live-ops flags given over the shipped ones; one second in.
    /// </summary>
    public static OfferGame Start(long level, Action<CloudSaveData>? shape = null, DateTime? now = null, string? dataPath = null, params LiveOpsFlag[] flags)
    {
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = level;
        save.LatestMetaProgressLevel.Value = level;
        save.IsWinStreakTutorialShown = true;
        save.IsProfileTutorialShown = true;
        // The crown tournament has introduced itself: its tutorial takes no turn on the home screen.
        save.MidGameLeaderboard.Tutorial = VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Introduction | VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Tutorial;
        // Today's delivery is claimed: the calendar takes no turn from the offers.
        save.WithoutDailyDelivery();
        shape?.Invoke(save);
        var options = Options(dataPath: dataPath, now: now, flags: flags.Length > 0 ? flags : [OfferRules.Shipped]);

        if (dataPath is null)
        {
            var store = new MemoryPreferenceStore().MarkSeen(now ?? HostFixture.DefaultStart);
            store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            options.Preferences = store;
        }
        else
        {
            var store = new FilePreferenceStore(dataPath).MarkSeen(now ?? HostFixture.DefaultStart);
            store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            store.Save();
        }

        var game = new OfferGame(options);
        game.Host.StepSeconds(1f);
        return game;
    }

    /// <summary>A game on a data folder an earlier game left, with the live-ops flags given; one second in.</summary>
    public static OfferGame StartOn(string dataPath, params LiveOpsFlag[] flags)
    {
        var options = Options(dataPath: dataPath, flags: flags.Length > 0 ? flags : [OfferRules.Shipped]);
        var game = new OfferGame(options);
        game.Host.StepSeconds(1f);
        return game;
    }

    /// <summary>The offers' flag with these rules (each a JSON record of its fields over the zero rule) and visit overrides.</summary>
    public static LiveOpsFlag Rules(string? starter = null, string? noAds = null, string? noAdsBundle = null, string? chainOffer = null, string overrides = "[]")
    {
        // Every field is named (the flag keeps a field it does not name at its shipped value); a later one wins.
        static string Rule(string? fields) =>
            "{\"homeEnabledLevel\":1,\"shopEnabledLevel\":1,\"mod\":0,\"limit\":-1,\"limitResetHours\":24,\"runOnSessionStart\":false,\"sessionStartIntervalHours\":24,\"runOnShopExit\":false,\"runOnHeartZero\":false"
            + (string.IsNullOrEmpty(fields) ? string.Empty : "," + fields) + "}";
        return new LiveOpsFlag(SatoriOfferPopupConfigFlag.DefaultKey,
            $$"""{"starter":{{Rule(starter)}},"noAds":{{Rule(noAds)}},"noAdsBundle":{{Rule(noAdsBundle)}},"chainOffer":{{Rule(chainOffer)}},"mainMenuVisitOverrides":{{overrides}}}""");
    }

    public static T Find<T>()
        where T : Behaviour => SceneManager.FindObjectsOfType<T>(includeInactive: true).Single();

    public void Run(Action action) => Host.RunOnMainThread(action);

    /// <summary>Back home from a level, as a level's end brings the player: an animated change to the home canvas.</summary>
    public void ArriveHome()
    {
        Run(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.InGameCore, false));
        Run(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true));
        PassTransition();
        Host.Step(2);
    }
}
