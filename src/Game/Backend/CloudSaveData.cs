using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The player save document. For now it carries the level number only; its other members, loading and saving
/// come with the save document itself.
/// </summary>
public sealed class CloudSaveData
{
    /// <summary>The save in use. A new document until the save manager puts the loaded one in place.</summary>
    public static CloudSaveData Instance { get; internal set; } = new();

    /// <summary>The 1-based level number of the player's progress.</summary>
    public ObservableLong LevelNumber { get; } = new(1) { MinValue = 1 };
}
