using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.Leaderboard;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the crown tournament on frame numbers (at a fixed 60 frames per second), on a copy of the data folder.
/// The player starts at level 30 at 21:00 on the live-ops clock, with the day's tournament running: 64 crowns, last
/// seen at 15th place. The home screen
/// has settled by frame 260; at 300 the panel opens, and the player's row waits in 15th place until 360, then grows
/// and slides up to its new place (mid-slide about 400, done by 440). At 520 the panel closes and the day is ended
/// on the spot: the results come up on the home screen (settled by 600). At 660 they are claimed, the coins fly
/// to the counter and the next day's tournament starts; at 760 the pirate look is switched on and the panel opens
/// again (settled by 840). Take screenshots with --frames N --screenshot.
/// </summary>
public static class LeaderboardTour
{
    public const string Name = "leaderboard-tour";

    public const int OpenFrame = 300;
    public const int CloseFrame = 520;
    public const int EndFrame = 530;
    public const int ClaimFrame = 660;
    public const int PirateFrame = 760;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Leaderboard Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            // The tour runs on a copy of the data folder, so it sets up its own player whatever the folder held, and
            // its clock stands three hours before midnight whatever the time, so the bots have played most of the day.
            LiveOpsClock.Shared.SetTimeLeft(LiveOpsCalendar.StartOfNextDay(LiveOpsClock.Shared.Now), TimeSpan.FromHours(3));
            var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
            save.LevelNumber.Value = 30;
            // Today's delivery is claimed, so the calendar does not take the home screen's first turn.
            save.DailyDeliveryLastClaimDate = DailyDeliveryProgress.Now;
            save.Coins.Value = 1200;
            save.Lives.Value = 5;
            save.IsProfileTutorialShown = true;
            save.LatestMetaProgressLevel.Value = 30;
            save.MidGameLeaderboardWinStreak = 2;
            save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
            save.MidGameLeaderboard.CurrentCycle = new CycleData
            {
                StartTime = LiveOpsCalendar.StartOfDay(LiveOpsClock.Shared.Now),
                PlayerScore = 64,
                LastPlayerRank = 14,
                Seed = 20261227,
            };
            PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());

            MidGameLeaderboardManager.ThemeOverride.Value = 1;
            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            var tournament = MidGameLeaderboardManager.Instance;
            switch (Time.FrameCount)
            {
                case OpenFrame:
                    tournament?.ShowLeaderboard();
                    break;
                case CloseFrame:
                    tournament?.Leaderboard?.Hide();
                    break;
                case EndFrame:
                    tournament?.ForceEndCurrentCycleNow();
                    break;
                case ClaimFrame:
                    tournament?.ResultsPanel?.Claim();
                    break;
                case PirateFrame:
                    MidGameLeaderboardManager.ThemeOverride.Value = 2;
                    MidGameLeaderboardManager.OnThemeChanged.Raise();
                    tournament?.ShowLeaderboard();
                    break;
            }
        }
    }
}
