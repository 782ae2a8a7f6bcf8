using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The magnet booster: while it is active the player may take a blaster from any row; once a blaster is picked
/// its pull is in use and no other blaster may be taken until the pull is over.
/// </summary>
public sealed class MagnetBoosterController : BaseBoosterController
{
    private static readonly RuntimeValue<bool> s_isMagnetInUsage = new(false);

    public override CurrencyType BoosterType => CurrencyType.Booster1;

    /// <summary>A magnet is in the list of active boosters.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster1);

    /// <summary>The dock row has started a magnet pull and it has not ended.</summary>
    public static bool IsMagnetInUsage
    {
        get => s_isMagnetInUsage.Value;
        set => s_isMagnetInUsage.Value = value;
    }
}
