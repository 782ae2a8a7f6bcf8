using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Leaderboard;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the player's account screens on frame numbers (at a fixed 60 frames per second). On a fresh data
/// folder the player starts at level 31 on the home screen (settled by frame 260, the hint done); at 300 the
/// profile opens, a name is typed and the third picture is picked (settled by 340); at 400 it closes and level 31 starts; at 520
/// the settings open (settled by 560); at 620 the support form opens over them with a message typed (settled by
/// 660), and at 680 it is sent, its status line up from about 700 (with --server the message reaches the server,
/// the player id shows under the version line, and the sent mark follows the answer). Take screenshots with
/// --frames N --screenshot.
/// </summary>
public static class AccountTour
{
    public const string Name = "account-tour";

    public const int ProfileFrame = 300;
    public const int ProfileCloseFrame = 400;
    public const int SettingsFrame = 520;
    public const int SupportFrame = 620;
    public const int SendFrame = 680;

    public const string PlayerName = "Captain Ann";

    public const string Message = "Level 31 is great! Could the music have a calmer track for late-night play?";

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Account Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            if (!PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey))
            {
                var save = new CloudSaveData();
                save.LevelNumber.Value = 31;
                // Today's delivery is claimed, so the calendar does not take the home screen's first turn.
                save.DailyDeliveryLastClaimDate = DailyDeliveryProgress.Now;
                save.Coins.Value = 2400;
                // The profile hint, the crown tournament and the journey have had their turns, so none takes the screen first.
                save.IsProfileTutorialShown = true;
                save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
                save.LatestMetaProgressLevel.Value = 31;
                save.Version = CloudSaveData.MaxVersion;
                PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            }

            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case ProfileFrame:
                    if (ProfileManager.Instance is { } profile)
                    {
                        profile.ShowProfilePopup();
                        profile.OnAvatarSelected(profile.avatars[2]);
                        profile.usernameInputField?.SetTextWithoutNotify(PlayerName);
                    }

                    break;
                case ProfileCloseFrame:
                    ProfileManager.Instance?.HideProfilePopup();
                    LevelManager.Instance?.LoadCurrentLevel();
                    UIManager.Instance?.SetMainCanvas(Game.Foundation.MainCanvasType.InGameCore, true);
                    break;
                case SettingsFrame:
                    Find<SettingPanelController>()?.Show();
                    break;
                case SupportFrame:
                    if (Find<ContactUs>() is { } form)
                    {
                        form.Show();
                        form.message?.SetTextWithoutNotify(Message);
                    }

                    break;
                case SendFrame:
                    Find<ContactUs>()?.Send();
                    break;
            }
        }

        private static T? Find<T>()
            where T : Behaviour => SceneManager.FindObjectsOfType<T>(includeInactive: true).FirstOrDefault();
    }
}
