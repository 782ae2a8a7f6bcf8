using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the booster offers on frame numbers (at a fixed 60 frames per second). On a fresh data folder the
/// player starts at level <see cref="LevelNumber"/> with 2,400 coins, past the tutorials, so the game opens on the
/// home screen with the starter pack; at <see cref="PopupFrame"/> that offer closes and the pre-level popup slides in with two of each pre-level booster, at
/// <see cref="ToggleFrame"/> both toggles are switched on (settled by 300); at <see cref="PlayFrame"/> the level
/// starts with them: the meteor shower falls from about 480 and the extra dock slides in, the speed-up button
/// pressed with its time panel beside the level header; at <see cref="PurchaseFrame"/> the magnet's purchase popup
/// opens with its coin pack and its rewarded unit (settled by 700); at <see cref="PurchaseCloseFrame"/> it closes and
/// the speed-up's bank is emptied, which switches it off, and at <see cref="SpeedUpOfferFrame"/> a tap on the switch
/// opens the speed-up offer (settled by 860). Take screenshots with --frames N --screenshot.
/// </summary>
public static class BoosterOffersTour
{
    public const string Name = "booster-offers-tour";

    public const int LevelNumber = 21;

    public const int PopupFrame = 200, ToggleFrame = 250, PlayFrame = 330, PurchaseFrame = 620, PurchaseCloseFrame = 760, SpeedUpOfferFrame = 800;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Booster Offers Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            TourStart.NewPlayerAt(LevelNumber, 2400, static save => save.Magnet.Value = 0);
            TourStart.LoadGamePastTutorials();
        }

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case PopupFrame:
                    // The session's first offer, opened by itself on the home screen, makes way.
                    foreach (var offer in SceneManager.FindObjectsOfType<BaseOfferButton>().Where(offer => offer.IsVisible)) offer.ClosePopup();
                    if (CurrencyManager.Instance is { } currencies)
                    {
                        currencies.PreBooster1.Value = 2;
                        currencies.PreBooster2.Value = 2;
                    }

                    UIManager.Instance?.LevelStartBoosterPopup?.ShowPreLevelMenuPopup();
                    break;
                case ToggleFrame:
                    foreach (var toggle in UIManager.Instance?.LevelStartBoosterPopup?.preBoosterGenerator?.generatedBoosters ?? []) toggle.ActivateBooster();
                    break;
                case PlayFrame:
                    UIManager.Instance?.LevelStartBoosterPopup?.PreLevelMenuPlayButtonClicked();
                    break;
                case PurchaseFrame:
                    var magnet = SoHolder.Instance?.BoosterSo?.boosterData.FirstOrDefault(record => record.boosterType == CurrencyType.Booster1);
                    if (magnet is not null) UIManager.Instance?.BoosterPurchasePopup?.Show(magnet);
                    else Log.Error("The tour needs the magnet's booster record.");
                    break;
                case PurchaseCloseFrame:
                    UIManager.Instance?.BoosterPurchasePopup?.Hide();
                    if (SpeedUpManager.Instance is { } speedUp) speedUp.RemainingTimeInSeconds = 0;
                    break;
                case SpeedUpOfferFrame:
                    SpeedUpManager.Instance?.OnSpeedUpButtonClicked();
                    break;
            }
        }
    }
}
