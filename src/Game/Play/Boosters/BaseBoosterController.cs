using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The base of the in-level boosters. The running game keeps one list of the boosters that are active: a starting
/// booster joins it and a used or cancelled one leaves it.
/// </summary>
public abstract class BaseBoosterController : Behaviour
{
    private static readonly RuntimeLocal<List<CurrencyType>> s_activeBoosters = new(static () => new List<CurrencyType>(2));

    /// <summary>Some booster is active.</summary>
    public static bool IsAnyBoosterActive() => s_activeBoosters.Value.Count > 0;
}
