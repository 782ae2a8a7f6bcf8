using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Leaderboard;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the offers and the shop on frame numbers (at a fixed 60 frames per second). On a fresh data folder the
/// player starts at level 32 with 2,400 coins, so the game opens on the home screen, where the starter pack's popup
/// opens by itself (settled by 300); at <see cref="StarterCloseFrame"/> it closes, leaving the home screen with its
/// offer buttons (settled by 400); at <see cref="ShopFrame"/> the Shop page opens (settled by 500), at
/// <see cref="ListEndFrame"/> its list scrolls to the end, at <see cref="HomeFrame"/> the Home page comes back and at
/// <see cref="ChainFrame"/> the chain offer opens (settled by 720). At <see cref="SeasonalFrame"/> the chain offer
/// closes and the player moves on to the seasonal offer's first level, where the winter sale is on (30% off, 1 day
/// 3 hours left), and its popup opens (settled by 900). Take screenshots with --frames N --screenshot.
/// </summary>
public static class OffersTour
{
    public const string Name = "offers-tour";

    public const int StarterCloseFrame = 330;
    public const int ShopFrame = 420;
    public const int ListEndFrame = 520;
    public const int HomeFrame = 580;
    public const int ChainFrame = 650;
    public const int SeasonalFrame = 780;

    /// <summary>The seasonal offer the tour puts on: the winter sale.</summary>
    public const int SeasonalIndex = 3;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Offers Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        private static void ShowSeasonalOffer()
        {
            Game.App.Offers.ChainOfferManager.Instance?.ActiveController?.Hide();
            if (RemoteConfigManager.Instance?.SeasonalOffer is not { } flag) return;
            LevelManager.LevelNumber.Value = ZelvConstants.ContentUnfolding.FirstSeasonalOfferLevel + 1;
            UIManager.Instance?.LevelStartBoosterPopup?.RefreshLevelProperties();
            flag.index = SeasonalIndex;
            flag.startTimeInSeconds = 0;
            flag.endTimeInSeconds = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + (27 * 3600) + 600;
            flag.discountAmount = 30;
            // The shop's refresh dresses the popup in the entry's sprites and puts its bundle in.
            EventManager.OnInitOtherShopItemsOutsideOfShop.Raise();
            SceneManager.FindObjectsOfType<Game.App.Offers.SeasonalOfferButton>().FirstOrDefault()?.ShowPopup();
        }

        protected override void Start()
        {
            if (!PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey))
            {
                var save = new CloudSaveData();
                save.LevelNumber.Value = 32;
                // Today's delivery is claimed, so the calendar does not take the home screen's first turn.
                save.DailyDeliveryLastClaimDate = DailyDeliveryProgress.Now;
                // The crown tournament has introduced itself, so its tutorial leaves the home screen to this tour.
                save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
                save.Coins.Value = 2400;
                // The journey has shown this level already: its page does not open by itself on the first arrival.
                save.LatestMetaProgressLevel.Value = 32;
                save.IsWinStreakTutorialShown = true;
                // A save of the newest layout: an older one would take its tutorials' phases from an old release's keys.
                save.Version = CloudSaveData.MaxVersion;
                PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
                // The side-by-side look of the chain offer, whatever the week.
                Game.App.Offers.ChainOfferManager.ChainOfferModeOverride.Value = 2;
            }

            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case StarterCloseFrame:
                    SceneManager.FindObjectsOfType<Game.App.Offers.StarterBundleOfferButton>().FirstOrDefault()?.ClosePopup();
                    break;
                case ShopFrame:
                    UIManager.Instance?.OpenPage(PageButtonType.Shop);
                    break;
                case ListEndFrame:
                    if (Game.App.Shop.ShopPanelController.Instance?.scrollRect is { } list) list.VerticalNormalizedPosition = 0f;
                    break;
                case HomeFrame:
                    UIManager.Instance?.OpenPage(PageButtonType.Home);
                    break;
                case ChainFrame:
                    Game.App.Offers.ChainOfferManager.Instance?.Show();
                    break;
                case SeasonalFrame:
                    ShowSeasonalOffer();
                    break;
            }
        }
    }
}
