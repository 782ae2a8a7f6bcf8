using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The shuffle booster: while it is active taps on the queue are ignored and the queue shuffles its front blasters.</summary>
public sealed class ShuffleBoosterController : BaseBoosterController
{
    public override CurrencyType BoosterType => CurrencyType.Booster2;

    /// <summary>A shuffle is in the list of active boosters.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster2);
}
