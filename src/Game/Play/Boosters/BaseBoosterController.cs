using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The base of every in-level booster's effect component, and the one shared list of the boosters active right
/// now (in activation order, each type at most once), which the board, the blasters and the level checks read.
/// </summary>
public abstract class BaseBoosterController : Behaviour
{
    private static readonly RuntimeLocal<List<CurrencyType>> s_activeBoosters = new(static () => new List<CurrencyType>(4));

    /// <summary>The booster this component handles.</summary>
    public abstract CurrencyType BoosterType { get; }

    /// <summary>The boosters active now, in activation order.</summary>
    public static IReadOnlyList<CurrencyType> ActiveBoosters => s_activeBoosters.Value;

    /// <summary>A booster of that type is active.</summary>
    public static bool IsBoosterActive(CurrencyType type) => s_activeBoosters.Value.Contains(type);

    /// <summary>Any booster is active.</summary>
    public static bool IsAnyBoosterActive() => s_activeBoosters.Value.Count > 0;

    /// <summary>Adds this booster to the active list (once).</summary>
    protected void AddToActiveBoosters()
    {
        var active = s_activeBoosters.Value;
        if (!active.Contains(BoosterType)) active.Add(BoosterType);
    }

    /// <summary>Takes this booster off the active list, if it is there.</summary>
    public void RemoveFromActiveBoosters() => s_activeBoosters.Value.Remove(BoosterType);
}
