using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the home screen on frame numbers (at a fixed 60 frames per second). On a fresh data folder the player
/// starts at level 12 with 2 lives and 1,500 coins, so the game opens on the home screen (settled by frame 260);
/// at 330 the heart is tapped and the lives popup slides in (settled by 380); at 450 it closes; at 520 a reward
/// popup of five rewards opens (its cells in by 600); at 660 they are claimed and the coins fly to the counters
/// (frames 665 to about 740). Take screenshots with --frames N --screenshot. The home scene (<see cref="IdleName"/>) is
/// the same player on the home page with nothing tapped and no page opening by itself, for measuring its frames
/// (--stats-on-home).
/// </summary>
public static class HomeTour
{
    public const string Name = "home-tour";

    public const string IdleName = "home";

    public const int LivesFrame = 330;
    public const int LivesCloseFrame = 450;
    public const int RewardFrame = 520;
    public const int ClaimFrame = 660;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Home Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    public static void BuildIdle(Scene scene)
    {
        var guide = new GameObject("Home").AddComponent<Guide>();
        guide.Idle = true;
        SceneManager.DontDestroyOnLoad(guide.GameObject);
    }

    /// <summary>The home page shows, and no transition, home-screen sequence, popup or dialog is on it.</summary>
    public static bool HomePageIsSettled(EngineRuntime runtime) =>
        LoaderSceneManager.IsHandedOver(runtime) && UIManager.Instance is { IsHomePageShown: true } && UIManager.IsUserIdle();

    private sealed class Guide : Behaviour
    {
        public bool Idle { get; set; }

        protected override void Start()
        {
            if (!PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey))
            {
                var save = new CloudSaveData();
                save.LevelNumber.Value = 12;
                save.Lives.Value = 2;
                save.Coins.Value = 1500;
                // The journey has been seen up to here, so its page does not open by itself over the home page.
                if (Idle) save.LatestMetaProgressLevel.Value = 12;
                PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            }

            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            if (Idle) return;
            switch (Time.FrameCount)
            {
                case LivesFrame:
                    CurrencyPanel.Instance?.heartButton?.OnClick.Invoke();
                    break;
                case LivesCloseFrame:
                    UIManager.Instance?.HeartPurchasePopup.Hide();
                    break;
                case RewardFrame:
                    EventManager.ShowRewardUI.Raise(
                    [
                        Reward(CurrencyType.Coin, 500, "coin"), Reward(CurrencyType.Coin, 250, "coin"), Reward(CurrencyType.Booster1, 2, "booster_magnet"),
                        Reward(CurrencyType.Booster2, 2, "booster_shuffle"), Reward(CurrencyType.Heart, 1, "heart"),
                    ], "Daily Gift");
                    break;
                case ClaimFrame:
                    SceneManager.FindObjectsOfType<RewardUIController>().FirstOrDefault()?.Claim();
                    break;
            }
        }

        private static CurrencyReward Reward(CurrencyType type, int amount, string image) => new() { currencyType = type, amount = amount, rewardImage = image };
    }
}
