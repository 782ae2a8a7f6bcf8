using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.LiveOps.Leaderboard;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the offers and the shop on frame numbers (at a fixed 60 frames per second). On a fresh data folder the
/// player starts at level 32 with 2,400 coins, so the game opens on the home screen with its offer buttons; at
/// <see cref="ShopFrame"/> the Shop page opens (its carousel settled by 420), at <see cref="HomeFrame"/> the Home page
/// comes back. Take screenshots with --frames N --screenshot.
/// </summary>
public static class OffersTour
{
    public const string Name = "offers-tour";

    public const int ShopFrame = 330;
    public const int ListEndFrame = 430;
    public const int HomeFrame = 480;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Offers Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            if (!PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey))
            {
                var save = new CloudSaveData();
                save.LevelNumber.Value = 32;
                // The crown tournament has introduced itself, so its tutorial leaves the home screen to this tour.
                save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
                save.Coins.Value = 2400;
                PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            }

            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case ShopFrame:
                    UIManager.Instance?.OpenPage(PageButtonType.Shop);
                    break;
                case ListEndFrame:
                    if (Game.App.Shop.ShopPanelController.Instance?.scrollRect is { } list) list.VerticalNormalizedPosition = 0f;
                    break;
                case HomeFrame:
                    UIManager.Instance?.OpenPage(PageButtonType.Home);
                    break;
            }
        }
    }
}
