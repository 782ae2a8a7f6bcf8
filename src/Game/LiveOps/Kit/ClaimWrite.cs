using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// The one write that ends a claim: the save document (coins, boosters, lives) goes into the preference store and
/// the store goes to disk with the feature's own records in it, so a game that ends at any moment after finds
/// both or neither. Make every change of the claim first, then write.
/// </summary>
public static class ClaimWrite
{
    public static void Flush()
    {
        if (CloudSaveManager.Instance is { } saves) saves.SaveToLocal();
        else SaveManager.Save();
    }
}
