using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The in-level booster bar: its buttons by their record's index.</summary>
public sealed class BoosterGenerator : SingletonBehaviour<BoosterGenerator>
{
    public List<Booster> generatedBoosters = new();

    /// <summary>The button whose record has that type, or none.</summary>
    public Booster? GetBooster(CurrencyType type)
    {
        foreach (var booster in generatedBoosters)
        {
            if (booster.Data?.boosterType == type) return booster;
        }

        return null;
    }
}
