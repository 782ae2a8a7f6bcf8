using VoxelVolley.Engine;
using VoxelVolley.Game.App;

namespace VoxelVolley.Desktop;

/// <summary>
/// How a tour or a walk-through starts the game: past the tutorials, since a tutorial waits for a person and the
/// tour shows something else (a tour plays on a copy of the data folder, so the player's own tutorials stay).
/// </summary>
internal static class TourStart
{
    public static void LoadGamePastTutorials()
    {
        TutorialManager.SuppressTutorials();
        SceneManager.LoadScene(GameBoot.LoaderScene);
    }
}
