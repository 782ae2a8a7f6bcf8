using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The pre-level booster toggles of the level-start popup.</summary>
public sealed class PreBoosterGenerator : Behaviour
{
    /// <summary>The toggles made, in the order of the pre-booster asset.</summary>
    public List<PreBooster> generatedBoosters { get; } = new();

    /// <summary>Switches every toggle off.</summary>
    public void ResetUsage()
    {
        foreach (var toggle in generatedBoosters)
        {
            if (toggle.IsAlive()) toggle.ResetUsage();
        }
    }
}
