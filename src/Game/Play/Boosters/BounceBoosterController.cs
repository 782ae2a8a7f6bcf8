using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The bounce booster: while it waits for its choice, a tap on a docked blaster sends that blaster to a ghost dock.</summary>
public sealed class BounceBoosterController : BaseBoosterController
{
    private static readonly RuntimeValue<bool> s_isBounceInUsage = new(false);

    public override CurrencyType BoosterType => CurrencyType.Booster3;

    /// <summary>A bounce is in the list of active boosters.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster3);

    /// <summary>True from the bounce animation's start to its end.</summary>
    public static bool IsBounceInUsage
    {
        get => s_isBounceInUsage.Value;
        set => s_isBounceInUsage.Value = value;
    }
}
