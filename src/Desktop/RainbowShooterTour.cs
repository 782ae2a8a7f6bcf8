using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the rainbow shooter, its level gate opened for this game only (the shipped game keeps it shut), on frame
/// numbers at a fixed 60 frames per second. On a fresh data folder the player starts at level <see cref="LevelNumber"/>
/// past the tutorials (the special booster's too) with the progress at the top, so the home screen opens the rainbow shooter's popup by itself
/// (settled by about 250); at <see cref="CloseFrame"/> it closes, leaving its button in the home screen's left
/// column (settled by 340); at <see cref="PlayFrame"/> the level starts, with the special booster in front of the bar; at <see cref="RainbowFrame"/> the ring is full and a rainbow blaster flies out of it into the
/// queue (in flight until about <see cref="RainbowFrame"/> + 50). Take screenshots with --frames N --screenshot.
/// </summary>
public static class RainbowShooterTour
{
    public const string Name = "rainbow-shooter-tour";

    public const int LevelNumber = 14;

    public const int CloseFrame = 300, PlayFrame = 380, RainbowFrame = 600;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Rainbow Shooter Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            if (TourStart.NewPlayerAt(LevelNumber, 1200)) PlayerPrefs.SetInt("RainbowShooterCurrentProgress", RainbowShooterController.MaxProgression);

            ZelvConstants.ContentUnfolding.OpenRainbowShooterAbove(LevelNumber - 1);
            TourStart.LoadGamePastTutorials();
            // Its introduction in the level would cover the flight.
            TutorialManager.SetShowed(TutorialManager.SpecialBoosterKey);
        }

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case CloseFrame:
                    // The popups the home screen opened by itself make way, the shooter's among them.
                    foreach (var offer in SceneManager.FindObjectsOfType<BaseOfferButton>().Where(offer => offer.IsVisible)) offer.ClosePopup();
                    break;
                case PlayFrame:
                    UIManager.Instance?.LevelStartBoosterPopup?.MainMenuPlayButtonClicked();
                    break;
                case RainbowFrame:
                    if (BoosterGenerator.Instance?.SpecialBooster is { progressImage: { } ring }) ring.FillAmount = 1f;
                    else Log.Error("The tour's level has no special booster on its bar.");
                    break;
            }
        }
    }
}
