using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>The journey's stages, each unlocked at a level, and the artwork shown while the late-game league's meta runs.</summary>
public sealed class MetaProgressionSo : SettingsAsset
{
    /// <summary>The catalogue key of the artwork of the league's meta.</summary>
    public string YarrowLeagueArtwork = string.Empty;

    /// <summary>The stages in ascending unlock-level order; the first a city unlocked at level 1 or below.</summary>
    public MetaProgressData[] Stages = [];
}
