namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>One stage of the journey: the level it unlocks at and either a city or the rewards it pays.</summary>
public sealed class MetaProgressData
{
    public int UnlockLevel;

    public bool IsCity;

    public MetaProgressCityData CityData = new();

    public MetaProgressRewardData[] Rewards = [];
}
