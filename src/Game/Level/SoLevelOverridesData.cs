namespace VoxelVolley.Game.Level;

/// <summary>
/// A remote layer that replaces the level at given level numbers. Stored as
/// <c>{"entries": [{"levelNumber", "level"}]}</c> with "level" a catalogue key.
/// </summary>
public sealed class SoLevelOverridesData
{
    public Entry[] Entries = Array.Empty<Entry>();

    /// <summary>0-based position to replacement, built when the asset is loaded; a later entry for the same number wins.</summary>
    public readonly Dictionary<int, SoLevelDataAssetReference> OverrideMap = new(50);

    /// <summary>Builds <see cref="OverrideMap"/>; run once when the asset is loaded.</summary>
    public void OnLoaded()
    {
        OverrideMap.Clear();
        foreach (var entry in Entries) OverrideMap[entry.LevelNumber - 1] = entry.Level;
    }

    /// <summary>One replaced level: its 1-based number and the level played there instead.</summary>
    public sealed record Entry(int LevelNumber, SoLevelDataAssetReference Level);
}
