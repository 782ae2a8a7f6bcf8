using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.VevezIziz;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the vevez iziz on frame numbers (at a fixed 60 frames per second). On a fresh data folder the player
/// starts at level 40 with the race open, so the game opens on the home screen (settled by frame 200). At 210 the
/// offer opens (settled by 240), closed at 290. At 300 the registration popup opens and counts the field up
/// (mid-count around 480, full by about 525); at 560 a tap goes on to the race screen, closed at 640. At 700 the
/// run stands at three levels won; at 720 a hard level is won and the race screen replays it from the home screen:
/// the crowd jumps up a cloud while the extra fallers behind it drop off (in the air around 870), the old cloud
/// sinks, and the screen closes at 1020. The rules show from 1060 (all in by 1210) to 1260. At 1300 three more
/// wins complete the run; the seventh is replayed and the prize shows (by about 1620), closed at 1720. At 1760 a
/// new run is lost at once and replayed in the failure layout (settled by about 1960), closed at 2000; at 2040 the
/// offer says when the next run opens (settled by 2070). Take screenshots with --frames N --screenshot.
/// </summary>
public static class VevezTour
{
    public const string Name = "vevez-tour";

    public const int OfferFrame = 210;
    public const int OfferCloseFrame = 290;
    public const int RegistrationFrame = 300;
    public const int RegistrationMidCountFrame = 480;
    public const int ContinueFrame = 560;
    public const int CloseFrame = 640;
    public const int ThreeWinsFrame = 700;
    public const int ReplayFrame = 720;
    public const int FallersFrame = 870;
    public const int ReplayCloseFrame = 1020;
    public const int InfoFrame = 1060;
    public const int InfoCloseFrame = 1260;
    public const int CompleteFrame = 1300;
    public const int SuccessCloseFrame = 1720;
    public const int LossFrame = 1760;
    public const int LossCloseFrame = 2000;
    public const int FailedOfferFrame = 2040;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Vevez Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            if (!PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey))
            {
                var save = new CloudSaveData();
                save.LevelNumber.Value = 40;
                // Today's delivery is claimed, so the calendar does not take the home screen's first turn.
                save.DailyDeliveryLastClaimDate = DailyDeliveryProgress.Now;
                // The crown tournament has introduced itself, so its tutorial leaves the home screen to this tour.
                save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
                // The journey has been seen up to here and the win streak explained, so neither takes the home screen first.
                save.LatestMetaProgressLevel.Value = 40;
                save.IsWinStreakTutorialShown = true;
                save.Version = CloudSaveData.MaxVersion;
                save.Lives.Value = 5;
                save.Coins.Value = 2400;
                PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
                // The tour opens the race's screens itself, not through the first visit's automatic turn.
                VevezIzizController.IsForcedVevezIzizShown = true;
            }

            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            var manager = VevezIzizController.Instance?.vevezIzizManager;
            switch (Time.FrameCount)
            {
                case OfferFrame or FailedOfferFrame:
                    EventManager.OnVevezIzizOfferPopupRequested.Raise();
                    break;
                case OfferCloseFrame:
                    SceneManager.FindObjectsOfType<VevezIzizOfferController>().FirstOrDefault()?.ClosePopup();
                    break;
                case InfoFrame:
                    SceneManager.FindObjectsOfType<VevezIzizInfoController>(includeInactive: true).FirstOrDefault()?.ShowPopup();
                    break;
                case InfoCloseFrame:
                    SceneManager.FindObjectsOfType<VevezIzizInfoController>(includeInactive: true).FirstOrDefault()?.ClosePopup();
                    break;
                case CompleteFrame:
                    for (var i = 0; i < 2; i++) EventManager.OnVevezIzizProgressionUpdated.Raise(true, LevelDifficulty.Normal);
                    VevezIzizController.ClearPendingProgression();
                    manager?.Refresh();
                    EventManager.OnVevezIzizProgressionUpdated.Raise(true, LevelDifficulty.VeryHard);
                    EventManager.OnVevezIzizProgressionPopupRequested.Raise(true, Game.App.Screens.FailPanelController.GameExitOptions.Quit);
                    break;
                case SuccessCloseFrame:
                    SceneManager.FindObjectsOfType<VevezIzizSuccessController>().FirstOrDefault()?.ClosePopup();
                    break;
                case LossFrame:
                    VevezIzizController.ResetVevezIziz();
                    VevezIzizController.VevezIzizCurrentState = VevezIzizState.InProgress;
                    manager?.Refresh();
                    EventManager.OnVevezIzizProgressionUpdated.Raise(false, LevelDifficulty.Normal);
                    EventManager.OnVevezIzizProgressionPopupRequested.Raise(true, Game.App.Screens.FailPanelController.GameExitOptions.Quit);
                    break;
                case LossCloseFrame:
                    manager?.ClosePopup();
                    break;
                case RegistrationFrame:
                    EventManager.OnVevezIzizRegistrationPopupRequested.Raise();
                    break;
                case ContinueFrame:
                    SceneManager.FindObjectsOfType<VevezIzizRegistrationController>().FirstOrDefault()?.ClosePopup();
                    break;
                case CloseFrame or ReplayCloseFrame:
                    manager?.ClosePopup();
                    break;
                case ThreeWinsFrame:
                    for (var i = 0; i < 3; i++) EventManager.OnVevezIzizProgressionUpdated.Raise(true, LevelDifficulty.Normal);
                    VevezIzizController.ClearPendingProgression();
                    manager?.Refresh();
                    break;
                case ReplayFrame:
                    EventManager.OnVevezIzizProgressionUpdated.Raise(true, LevelDifficulty.Hard);
                    EventManager.OnVevezIzizProgressionPopupRequested.Raise(true, Game.App.Screens.FailPanelController.GameExitOptions.Quit);
                    break;
            }
        }
    }
}
