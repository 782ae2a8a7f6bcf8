using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.WinStreak;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the journey and the win streak on frame numbers (at a fixed 60 frames per second), on a copy of the
/// data folder. The player starts at level 38 with the journey last shown at 30 and the live-ops clock moved to
/// the Wednesday ahead, inside the win streak's first window. The home screen is up by about frame 260; the
/// Journey page opens by itself a second later and climbs to Frost Peak, which becomes the current city with
/// confetti, and on towards the reward stage of level 40 (settled by frame 560). At 640 the player is put at
/// level 44, the home page comes back and the win streak's popup opens with the streak at 7 and 3 last shown: the
/// tower climbs, paying the chests of levels 4 and 6 on the way (the second climb is under way around frame 830). Take screenshots with --frames N --screenshot.
/// </summary>
public static class StreakJourneyTour
{
    public const string Name = "streak-journey-tour";

    public const int StreakFrame = 640;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Streak Journey Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            var clock = LiveOpsClock.Shared;
            clock.ResetOffset();
            var now = clock.Now;
            var wednesday = now.Date.AddDays((((int)DayOfWeek.Wednesday - (int)now.DayOfWeek + 7) % 7) + 7).AddHours(15);
            clock.Shift(wednesday - now);
            var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
            save.LevelNumber.Value = 38;
            // Today's delivery is claimed, so the calendar does not take the home screen's first turn.
            save.DailyDeliveryLastClaimDate = DailyDeliveryProgress.Now;
            // The crown tournament has introduced itself, so its tutorial leaves the home screen to this tour.
            save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
            save.Coins.Value = 2400;
            save.LatestMetaProgressLevel.Value = 30;
            save.LastPaidMetaStage = 7;
            save.CurrentCityIndex.Value = 5;
            save.IsWinStreakTutorialShown = true;
            PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            if (Time.FrameCount != StreakFrame) return;
            UIManager.Instance?.OpenPage(PageButtonType.Home);
            if (WinStreakManager.Instance is not { } streak) return;
            var save = CloudSaveData.Instance;
            save.LevelNumber.Value = 44;
            // The crown tournament has introduced itself, so its tutorial leaves the home screen to this tour.
            save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
            streak.Refresh();
            save.WinStreakPreviousLevel = 3;
            save.WinStreakCurrentLevel = 7;
            streak.UpdateButtonProgress();
            streak.ShowPopup();
        }
    }
}
