namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>One stage of the journey: the level it unlocks at and, for a city, the city.</summary>
public sealed class MetaProgressData
{
    public int UnlockLevel;

    public bool IsCity;

    public MetaProgressCityData CityData = new();
}
