using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The in-level booster bar: its buttons by their record's index.</summary>
public sealed class BoosterGenerator : SingletonBehaviour<BoosterGenerator>
{
    public List<Booster> generatedBoosters = new();

    /// <summary>The booster records the bar's buttons are made from, by index.</summary>
    public BoosterSo? boosterSo { get; set; }

    /// <summary>Every button takes its record anew from the settings (button i from entry i), as after a change of the save or the remote flags.</summary>
    public void RefreshAllBoosters()
    {
        if (boosterSo is null) return;
        var count = Math.Min(generatedBoosters.Count, boosterSo.boosterData.Count);
        for (var i = 0; i < count; i++) generatedBoosters[i].Initialize(boosterSo.boosterData[i]);
    }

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
