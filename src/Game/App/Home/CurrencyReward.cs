using System.Globalization;
using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Home;

/// <summary>
/// An amount of one currency. Granted, the saved amount changes at once and the counter rolls up 1.25 s later;
/// granted from a cell of the reward popup, 12 icons fly from the cell to the counter of that currency first.
/// </summary>
public sealed class CurrencyReward : RewardBase
{
    /// <summary>Seconds before the shown counter rolls up to the new amount.</summary>
    public const float CounterDelay = 1.25f;

    /// <summary>Icons a second that fly from the cell (the burst lasts a second, so this many in all).</summary>
    public const int ParticleRate = 12;

    public CurrencyType currencyType;

    /// <summary>The sprite library name of the icons that fly.</summary>
    public string rewardUIParticleImage = string.Empty;

    [JsonIgnore]
    public Sprite ParticleSprite => SpriteLibrary.Current.Get(rewardUIParticleImage.Length > 0 ? rewardUIParticleImage : rewardImage);

    /// <summary>
    /// The counter the icons fly to: coins to the coin counter, lives to the hearts, boosters to the play button
    /// (which starts the level they are spent in), anything else to the coin counter.
    /// </summary>
    public static ParticleTargetPos TargetOf(CurrencyType type) => type switch
    {
        CurrencyType.Heart => ParticleTargetPos.HeartPos,
        CurrencyType.Booster1 or CurrencyType.Booster2 or CurrencyType.Booster3 or CurrencyType.Booster4 or CurrencyType.Booster5
            or CurrencyType.PreBooster1 or CurrencyType.PreBooster2 or CurrencyType.PreBooster3 or CurrencyType.PreBooster4
            or CurrencyType.PreBooster5 => ParticleTargetPos.PlayButtonPos,
        _ => ParticleTargetPos.CoinPos,
    };

    public override void GiveReward()
    {
        if (CurrencyManager.Instance is { } currencies) currencies.IncreaseCurrency(currencyType, amount, CounterDelay);
        else Log.Error($"There is no currency manager; the reward of {amount} {currencyType} is not granted.");
    }

    public override void GiveReward(RectTransform origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        EventManager.Raise(EventManager.OnMultiImageParticleStart, origin, ParticleSprite, TargetOf(currencyType), ParticleRate);
        GiveReward();
    }

    public override string GetAmountString() => amount.ToString(CultureInfo.InvariantCulture);
}
