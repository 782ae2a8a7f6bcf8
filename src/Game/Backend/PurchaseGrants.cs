using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// What a store purchase grants, applied to one copy of the save: the wallet by <see cref="CurrencyType"/> name
/// (coins, the five boosters, lives), the owned flags by their save keys, and the count of fail-proof offers taken. What a purchase grants outside the
/// save (pre-boosters, stars) is not replayed: no copy of the save can lose it.
/// </summary>
public static class PurchaseGrants
{
    public const string NoAds = "NoAds";
    public const string SeasonPass = "YarrowPass";
    public const string StarterBundle = "StarterBundle";
    public const string CrazyCoins = "CrazyCoins";
    public const string ThanksgivingTreat = "ThanksgivingT";

    /// <summary>The fail-proof offers taken: the amount is added to the save's count, which picks the next product.</summary>
    public const string FailProofPurchaseCount = "FailProofPurchaseCount";

    private static readonly HashSet<string> SaveKeys = new(StringComparer.Ordinal)
    {
        NoAds, SeasonPass, StarterBundle, CrazyCoins, ThanksgivingTreat, FailProofPurchaseCount,
        nameof(CurrencyType.Coin), nameof(CurrencyType.Booster1), nameof(CurrencyType.Booster2), nameof(CurrencyType.Booster3),
        nameof(CurrencyType.Booster4), nameof(CurrencyType.Booster5), nameof(CurrencyType.Heart),
    };

    /// <summary>Whether <paramref name="key"/> names something a grant can change in the save.</summary>
    public static bool IsSaveGrant(string key) => SaveKeys.Contains(key);

    /// <summary>
    /// Adds every grant to <paramref name="data"/>: wallet amounts are added (held at their bounds; lives as the
    /// currency service adds them: a negative amount is that many minutes of infinite lives), an owned flag is set
    /// by an amount above 0. Keys outside the save are passed over.
    /// </summary>
    public static void Apply(CloudSaveData data, IReadOnlyDictionary<string, long> grants)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(grants);
        foreach (var (key, amount) in grants)
        {
            if (Flag(data, key) is { } flag)
            {
                if (amount > 0) flag.Value = true;
                continue;
            }

            if (key == FailProofPurchaseCount)
            {
                data.FailProofPurchaseCount = (int)Math.Clamp(data.FailProofPurchaseCount + amount, 0, int.MaxValue);
                continue;
            }

            if (key == nameof(CurrencyType.Heart))
            {
                if (amount > 0) data.Lives.Add(amount);
                else if (amount < 0) data.Lives.GrantInfiniteEnergy(60 * (amount <= -int.MaxValue ? int.MaxValue : -amount));
                continue;
            }

            if (Wallet(data, key) is { } holder) holder.Value = ObservableLong.Saturate(holder.Value, amount);
        }
    }

    private static ObservableBool? Flag(CloudSaveData data, string key) => key switch
    {
        NoAds => data.IsNoAdsPurchased,
        SeasonPass => data.IsYarrowPassPurchased,
        StarterBundle => data.IsStarterBundlePurchased,
        CrazyCoins => data.IsCrazyCoinsPurchased,
        ThanksgivingTreat => data.IsThanksgivingTreatPurchased,
        _ => null,
    };

    private static ObservableLong? Wallet(CloudSaveData data, string key) => key switch
    {
        nameof(CurrencyType.Coin) => data.Coins,
        nameof(CurrencyType.Booster1) => data.Magnet,
        nameof(CurrencyType.Booster2) => data.MagicWand,
        nameof(CurrencyType.Booster3) => data.Bounce,
        nameof(CurrencyType.Booster4) => data.Vacuum,
        nameof(CurrencyType.Booster5) => data.ExtraSlot,
        nameof(CurrencyType.Heart) => data.Lives,
        _ => null,
    };
}
