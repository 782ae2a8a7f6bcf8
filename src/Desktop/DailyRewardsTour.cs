using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.DailyDelivery;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the daily rewards on frame numbers (at a fixed 60 frames per second). On a fresh data folder the
/// player starts at level 20 with three days of the delivery calendar claimed, the last one yesterday, so the
/// game opens on the home screen and the calendar slides in by itself (settled by about frame 260) with day 4
/// ready. At 300 the day is claimed: the chest opens and the rewards float up (mid-claim around 330), the card
/// is checked by about 400 and the popup slides away at about 490. Take screenshots with --frames N --screenshot.
/// </summary>
public static class DailyRewardsTour
{
    public const string Name = "daily-rewards-tour";

    public const int DeliveryClaimFrame = 300;
    public const int DeliveryMidClaimFrame = 330;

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
            }
        }
    }
}
