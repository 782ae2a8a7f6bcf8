using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The record of one in-level or pre-level booster.</summary>
public class BoosterBaseData
{
    /// <summary>Position of the entry in its settings list; the bars index their buttons with it.</summary>
    public int index;

    /// <summary>The booster, and the currency that holds its stock.</summary>
    public CurrencyType boosterType;

    /// <summary>The sprite name of the button, popup and info icon.</summary>
    public string icon = string.Empty;

    /// <summary>The display name; also the start of the tutorial step's name.</summary>
    public string name = string.Empty;

    /// <summary>The explanation shown in the popups and the targeting overlay.</summary>
    public string info = string.Empty;

    /// <summary>Coins per unit.</summary>
    public int boosterCost;

    /// <summary>Units granted for coins in one exchange.</summary>
    public int purchaseAmountWithCurrency;

    /// <summary>The level from which the booster can be used.</summary>
    public int unlockLevel;
}
