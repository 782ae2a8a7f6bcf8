using System.Globalization;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Ads;

/// <summary>
/// What a screen's capped rewarded option shows: the booster purchase popup, the speed-up offer and the fail
/// panel's continue share one rule. The option exists only with a rewarded format and from its placement's level.
/// With the coin check on, a player who can pay in coins is not offered the ad, and one who cannot sees the daily
/// cap ("left/cap") where it applies, the button going dead once the cap is used up. With the check off the
/// option always shows and the cap is not consulted.
/// </summary>
/// <param name="IsShown">The rewarded option is on screen.</param>
/// <param name="IsInteractable">Its button can be pressed.</param>
/// <param name="IsCapShown">The cap counter is on screen.</param>
/// <param name="CapText">The counter's text, uses left today over the cap; empty while it is hidden.</param>
public readonly record struct RewardedOffer(bool IsShown, bool IsInteractable, bool IsCapShown, string CapText)
{
    /// <summary>The opacity of the option's icon background while its button is dead (70 of 255).</summary>
    public const float UnusableIconAlpha = 70f / 255f;

    public static readonly RewardedOffer Hidden = new(false, true, false, string.Empty);

    /// <summary>The opacity the option's icon background takes.</summary>
    public float IconAlpha => IsInteractable ? 1f : UnusableIconAlpha;

    /// <summary>The daily cap of rewarded ads applies at <paramref name="level"/>.</summary>
    public static bool IsCapActive(long level) =>
        RemoteConfigManager.Instance?.AdsConfig.rewarded is { } rewarded && rewarded.IsCapActive(level);

    /// <summary>
    /// The option at the player's <paramref name="level"/> for a placement offered from <paramref name="enabledLevel"/>
    /// whose coin price is <paramref name="coinCost"/>; <paramref name="isOffered"/> is the screen's own extra condition.
    /// </summary>
    public static RewardedOffer Evaluate(long level, int enabledLevel, long coinCost, bool isOffered = true)
    {
        if (!isOffered || !ZelvAdLogicManager.HasRewardedFormat || level < enabledLevel) return Hidden;
        if (RemoteConfigManager.Instance is not { remoteIsRewardedActivationCheckByCoinAmount.value: true } flags) return Hidden with { IsShown = true };
        if (CurrencyManager.Coins.Value >= coinCost) return Hidden;
        if (!flags.AdsConfig.rewarded.IsCapActive(level)) return Hidden with { IsShown = true };
        var cap = flags.AdsConfig.rewarded.GetDailyCap(level);
        var used = ZelvConstants.TotalRewardedUseCount;
        var text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Max(0, cap - used), cap);
        return new RewardedOffer(true, used < cap, true, text);
    }

    /// <summary>A rewarded ad paid out at <paramref name="level"/>: it counts against the daily cap where the cap applies.</summary>
    public static void CountUse(long level)
    {
        if (IsCapActive(level)) ZelvConstants.TotalRewardedUseCount++;
    }
}
