using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;

namespace VoxelVolley.Desktop;

/// <summary>
/// The mechanic info popup as a new player meets it, on frame numbers (at a fixed 60 frames per second): on a
/// fresh data folder the player has just reached level 8, which brings in the hidden chest; the game opens on the
/// level, and 0.6 s after the level is up the popup shows the chest's demonstration looping (up by about frame
/// 300), its "Tap to continue" prompt 2 s later. Take screenshots with --frames N --screenshot.
/// </summary>
public static class TutorialTour
{
    public const string Name = "tutorial-tour";

    /// <summary>The level the player has reached.</summary>
    public const int LevelNumber = 8;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Tutorial Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start()
        {
            if (!PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey))
            {
                var save = new CloudSaveData();
                save.LevelNumber.Value = LevelNumber;
                PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
                // Levels 1 to 7 taught the tap and the turn already.
                TutorialManager.SetShowed(TutorialManager.Level1Key);
                TutorialManager.SetShowed(TutorialManager.ManualRotationKey);
            }

            SceneManager.LoadScene(GameBoot.LoaderScene);
        }
    }
}
