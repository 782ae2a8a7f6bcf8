namespace VoxelVolley.Game.Backend;

/// <summary>When one kind of offer may open by itself: levels, spacing, limits, and which moments trigger it.</summary>
public sealed class OfferPopupRule
{
    public int homeEnabledLevel;

    public int shopEnabledLevel;

    public int mod;

    public int limit;

    public float limitResetHours;

    public bool runOnSessionStart;

    public float sessionStartIntervalHours;

    public bool runOnShopExit;

    public bool runOnHeartZero;

    public bool RunsOn(OfferTrigger trigger) => trigger switch
    {
        OfferTrigger.HeartZero => runOnHeartZero,
        OfferTrigger.ShopExit => runOnShopExit,
        _ => throw new ArgumentOutOfRangeException(nameof(trigger), trigger, "Not an offer trigger."),
    };
}
