using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.LiveOps.StarChallenge;
using VoxelVolley.Game.LiveOps.VevezIziz;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the season pass on frame numbers (at a fixed 60 frames per second), on a copy of the data folder.
/// On a folder without a save the player starts at level 41 in the middle of a season: checkpoint 4 under way
/// with 2 keys on its bar, 60 keys collected and not yet applied, the checkpoints below claimed but the last
/// one's free reward. The home screen is up by frame 260; at 300 the season pass opens, its viewport slides in
/// and the fill walks the keys through checkpoints 4 to 9 into checkpoint 10 (mid-fill around frame 420, done by
/// about 680); the pass closes at 760. At 800 the star challenge popup opens on its chain, the third challenge in
/// hand with 12 of its 20 stars (slid in by 860). On a folder that already holds a save the tour takes the player as it is and only opens the
/// pass at 300. It prints the pass's state as the screen opens and once the fill is done
/// (<see cref="StateLine"/>). Take screenshots with --frames N --screenshot.
/// </summary>
public static class SeasonPassTour
{
    public const string Name = "season-pass-tour";

    public const int OpenFrame = 300;
    public const int MidFillFrame = 420;
    public const int CloseFrame = 760;
    public const int StarChallengeFrame = 800;
    public const int StarChallengeShownFrame = 860;

    public const int StartCheckPoint = 4;
    public const int StartBarFill = 2;
    public const int StartCollectedKeys = 60;
    public const int StartCoins = 2400;

    /// <summary>The line the tour prints for a state: "season pass: checkpoint K, collected C, bar B, bank N".</summary>
    public static string StateLine(string when, SeasonPassState state) => string.Create(
        CultureInfo.InvariantCulture,
        $"season pass {when}: checkpoint {state.CheckPoint}, collected {state.CollectedKey}, bar {state.BarFill}, bank {state.BonusBank}");

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Season Pass Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        private bool _reported;

        protected override void Start()
        {
            if (!PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey)) SetUpPlayer();
            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            var manager = SeasonPassController.Instance?.seasonPassManager;
            if (Time.FrameCount == OpenFrame && manager is not null)
            {
                Console.WriteLine(StateLine("opens", SeasonPassState.Saved));
                manager.OpenPopup(true);
            }

            if (Time.FrameCount == CloseFrame) manager?.ClosePopup();
            if (Time.FrameCount == StarChallengeFrame) StarChallengeController.Instance?.popupController?.Show();
            if (!_reported && Time.FrameCount > OpenFrame && manager is { IsVisible: true, IsFilling: false })
            {
                _reported = true;
                Console.WriteLine(StateLine("filled", SeasonPassState.Saved));
            }
        }

        private static void SetUpPlayer()
        {
            var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
            save.LevelNumber.Value = 41;
            // Today's delivery is claimed, so the calendar does not take the home screen's first turn.
            save.DailyDeliveryLastClaimDate = DailyDeliveryProgress.Now;
            // The crown tournament has introduced itself, so its tutorial leaves the home screen to this tour.
            save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
            save.Coins.Value = StartCoins;
            save.Lives.Value = 5;
            // The journey has been seen up to here and the streak explained, so neither takes the home screen first.
            save.LatestMetaProgressLevel.Value = 41;
            save.IsWinStreakTutorialShown = true;
            // The starter pack and no-ads are owned, so their offers leave the home screen to this tour.
            save.IsStarterBundlePurchased.Value = true;
            save.IsNoAdsPurchased.Value = true;
            PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            SeasonPassController.SeasonPassLastVisitDate.Value = SeasonPassController.Now;
            SeasonPassController.CurrentSeasonPassCheckPoint.Value = StartCheckPoint;
            SeasonPassController.CurrentBarFill.Value = StartBarFill;
            SeasonPassController.CollectedKey.Value = StartCollectedKeys;
            // The rewards of checkpoints 0 to 2 are claimed; checkpoint 3's free reward waits on its claim button.
            var count = LiveOpsContent.Load<SeasonPassSo>(SeasonPassSo.FileName)?.CheckpointCount ?? 0;
            SeasonPassController.SeasonPassClaimedRewards.Value = SeasonPassController.ClaimFlagText(Enumerable.Range(0, count).Select(i => new SeasonPassClaimedRewardData { isFreeClaimed = i < 3 }));
            // The star chain stands at its third challenge, 12 of its 20 stars paid in, with most of its window left.
            StarChallengePopup.CurrentStarChallengeIndex = 2;
            StarChallengeController.CollectedStarAmount = 12;
            PlayerPrefs.SetInt(StarChallengeController.RemainingKey, 200_000);
            PlayerPrefs.SetString(StarChallengeController.SavedDateKey, SaveManager.FormatDateTime(LiveOpsClock.Shared.UtcNow));
            // The tour opens its screens itself, not through the race's first automatic turn.
            VevezIzizController.IsForcedVevezIzizShown = true;
            PlayerPrefs.Save();
        }
    }
}
