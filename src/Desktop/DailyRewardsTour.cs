using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.DailyQuest;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the daily rewards on frame numbers (at a fixed 60 frames per second). On a fresh data folder the
/// player starts at level 20 with three days of the delivery calendar claimed, the last one yesterday, so the
/// game opens on the home screen and the calendar slides in by itself (settled by about frame 260) with day 4
/// ready. At 300 the day is claimed: the chest opens and the rewards float up (mid-claim around 330), the card
/// is checked by about 400 and the popup slides away at about 490. At 540 the crazy coins open past a lowered
/// remote level with seven levels won and no pass, and the popup opens by itself (settled by about 600); at 620
/// the first goal's claim shows the bubble that the pass is needed (up by about 640). At 720 the pass is bought
/// through the test store (its dialog confirmed at 730), which turns the popup to the owned layout; at 780 the
/// first goal is claimed (its label rising around 800) and at 900 the popup closes, the coins flying home. At 960
/// the daily quests open with their gate lowered, on a Wednesday of the live-ops clock, with the week's bar at 20
/// stars: the easy quest is done, the others part way; the first-time hint points at the button from about 1025.
/// At 1080 the popup opens and half a second later the easy quest's chest pays, its stars filling the bar past the
/// first weekly chest, which pays too (labels floating around 1125). Take screenshots with --frames N --screenshot.
/// </summary>
public static class DailyRewardsTour
{
    public const string Name = "daily-rewards-tour";

    public const int DeliveryClaimFrame = 300;
    public const int DeliveryMidClaimFrame = 330;
    public const int CrazyCoinsFrame = 540;
    public const int CrazyCoinsWarningFrame = 620;
    public const int CrazyCoinsPurchaseFrame = 720;
    public const int CrazyCoinsConfirmFrame = 730;
    public const int CrazyCoinsClaimFrame = 780;
    public const int CrazyCoinsCloseFrame = 900;
    public const int QuestsFrame = 960;
    public const int QuestsPopupFrame = 1080;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Daily Rewards Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            if (!PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey))
            {
                var save = new CloudSaveData();
                save.LevelNumber.Value = 20;
                // The journey has been seen up to here, so the calendar has the home screen's first turn alone.
                save.LatestMetaProgressLevel.Value = 20;
                save.Version = CloudSaveData.MaxVersion;
                save.Lives.Value = 5;
                save.Coins.Value = 1250;
                // The starter pack and no-ads are owned, so their offers leave the home screen to the tour.
                save.IsStarterBundlePurchased.Value = true;
                save.IsNoAdsPurchased.Value = true;
                save.DailyDeliveryCycle = 1;
                save.DailyDeliveryClaimedDayCount = 3;
                save.DailyDeliveryLastClaimDate = DailyDeliveryProgress.Now.AddDays(-1);
                PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            }

            SceneManager.LoadScene(GameBoot.LoaderScene);
        }

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case DeliveryClaimFrame:
                    SceneManager.FindObjectsOfType<DailyDeliveryController>().FirstOrDefault()?.Claim();
                    break;
                case CrazyCoinsFrame when RemoteConfigManager.Instance is { } remote:
                    remote.CrazyCoinsConfig.enabledLevel = 15;
                    CrazyCoinsController.CrazyCoinsShownCompletedLevelCount = 7;
                    CrazyCoinsController.Instance?.CheckAvailable();
                    break;
                case CrazyCoinsWarningFrame:
                    Goal(0)?.TryClaim();
                    break;
                case CrazyCoinsPurchaseFrame:
                    StoreManager.Instance?.Purchase(CrazyCoinsController.ProductId);
                    break;
                case CrazyCoinsConfirmFrame:
                    GenericDialog.Instance.OnButtonClicked(0);
                    break;
                case CrazyCoinsClaimFrame:
                    Goal(0)?.TryClaim();
                    break;
                case CrazyCoinsCloseFrame:
                    CrazyCoinsController.Instance?.crazyCoinsManager?.ClosePopup();
                    break;
                case QuestsFrame when DailyQuestCanvasController.Instance is { } quests:
                    var now = LiveOpsClock.Shared.Now;
                    LiveOpsClock.Shared.Shift(TimeSpan.FromDays(((int)DayOfWeek.Wednesday - (int)now.DayOfWeek + 7) % 7));
                    DailyQuestCanvasController.DailyQuestWeeklyValue = 20;
                    quests.unlockLevel = 1;
                    // The same day's quests on every run of the tour.
                    using (GameRandom.Seeded(51)) quests.CheckInitialize();
                    var rows = quests.generatedDailyQuestMembers;
                    for (var i = 0; i < rows.Count; i++) rows[i].IncreaseCurrentValueBy(i == 0 ? rows[i].Data!.target : Math.Max(1, rows[i].Data!.target / (i + 1)));
                    break;
                case QuestsPopupFrame:
                    DailyQuestCanvasController.Instance?.OpenPopup(forceToOpen: true);
                    break;
            }
        }

        private static CrazyCoinsGoalController? Goal(int index) =>
            CrazyCoinsController.Instance?.crazyCoinsManager?.GeneratedGoals.ElementAtOrDefault(index);
    }
}
