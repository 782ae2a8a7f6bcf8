using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.LiveOps.StarChallenge;

namespace VoxelVolley.Desktop;

/// <summary>
/// How a tour or a walk-through starts the game: past the tutorials, since a tutorial waits for a person and the
/// tour shows something else (a tour plays on a copy of the data folder, so the player's own tutorials stay).
/// The season pass's season-start screens and the star challenge's first popup count as tutorials here; a
/// season already under way in the folder keeps its own visit.
/// </summary>
internal static class TourStart
{
    public static void LoadGamePastTutorials()
    {
        PassTutorials();
        SceneManager.LoadScene(GameBoot.LoaderScene);
    }

    /// <summary>
    /// On a data folder without a save, writes one at <paramref name="level"/> (the journey seen up to it) with
    /// <paramref name="coins"/> and today's delivery claimed, after <paramref name="setUp"/> has added what the tour
    /// needs; true when it did.
    /// </summary>
    public static bool NewPlayerAt(int level, int coins, Action<CloudSaveData>? setUp = null)
    {
        if (PlayerPrefs.HasKey(CloudSaveManager.PlayerPrefsKey)) return false;
        var save = new CloudSaveData();
        save.LevelNumber.Value = level;
        save.LatestMetaProgressLevel.Value = level;
        save.Coins.Value = coins;
        // Today's delivery is claimed, so the calendar does not take the home screen's first turn.
        save.DailyDeliveryLastClaimDate = DailyDeliveryProgress.Now;
        setUp?.Invoke(save);
        PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        return true;
    }

    /// <summary>Marks the tutorials and the live-ops introductions seen, without loading a scene.</summary>
    public static void PassTutorials()
    {
        TutorialManager.SuppressTutorials();
        if (!PlayerPrefs.HasKey(SeasonPassController.VisitDateKey)) SeasonPassController.SeasonPassLastVisitDate.Value = SeasonPassController.Now;
        SeasonPassTutorialController.IsSeasonPassTutorialCompleted.Value = true;
        StarChallengePopup.IsJewelForcedShowed.Value = true;
        PlayerPrefs.Save();
    }
}
