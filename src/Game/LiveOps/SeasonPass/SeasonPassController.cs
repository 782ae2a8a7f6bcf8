using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The monthly season pass as the screens see it: whether it runs for the player, its premium track, and the keys of a win a closed app left.</summary>
public static class SeasonPassController
{
    /// <summary>The season-pass keys of the last win, kept so that a closed app still credits them.</summary>
    public static readonly SavedInt CubeAmountFromPreviousSession = new("CubeAmountFromPreviousSession", 0);

    /// <summary>The save's premium-track flag.</summary>
    public static ObservableBool IsSeasonPassPurchased => CloudSaveData.Instance.IsYarrowPassPurchased;

    /// <summary>The pass runs for the player: the level number is past its unlock level.</summary>
    public static bool IsSeasonPassAvailable() => LevelManager.LevelNumber.Value > ZelvConstants.ContentUnfolding.FirstSeasonPassLevel;
}
