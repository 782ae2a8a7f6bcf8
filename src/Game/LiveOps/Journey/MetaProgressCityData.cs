namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>A city of the journey: its name, the sprite name of its icon and the catalogue key of its home-screen artwork.</summary>
public sealed class MetaProgressCityData
{
    public string Name = string.Empty;

    public string Icon = string.Empty;

    public string Artwork = string.Empty;
}
