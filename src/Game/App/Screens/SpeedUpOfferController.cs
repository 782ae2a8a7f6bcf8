using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The speed-up's offer popup, opened when the player taps the switch with the bank empty: more time for a
/// rewarded ad ("claim_rw_speed_up", under the daily cap where it applies, see <see cref="RewardedOffer"/>) or for
/// coins. Short of coins the shop opens instead and the offer comes back when the shop closes. Either way the
/// time goes into the bank and the speed-up switches on.
/// </summary>
public sealed class SpeedUpOfferController : Behaviour
{
    /// <summary>The rewarded ad's placement.</summary>
    public const string RewardedPlacement = "claim_rw_speed_up";

    private bool _subscribed;

    public PopupController? speedUpOfferPopup;

    /// <summary>"+{minutes} min" of the rewarded offer.</summary>
    public Text? rwDurationText;

    /// <summary>"+{minutes} min" of the coin offer.</summary>
    public Text? paidDurationText;

    public Text? costText;

    /// <summary>"{left}/{cap}": rewarded uses left today over the daily cap.</summary>
    public Text? rewardedCapText;

    public GameObject? rewardedCapArea;

    public Button? buyWithRewardedAdButton;

    private static SatoriSpeedUpConfigFlag? Config => RemoteConfigManager.Instance?.SpeedUpConfig;

    /// <summary>"+{0} min" with the whole minutes of <paramref name="seconds"/>: 90 reads "+1 min".</summary>
    public static string DurationText(int seconds) => string.Format(CultureInfo.InvariantCulture, "+{0} min", seconds / 60);

    /// <summary>Fills the popup: both durations, the price and the rewarded option by the shared rule.</summary>
    public void Refresh()
    {
        var config = Config;
        rwDurationText.SetValue(DurationText(config?.rewardedSpeedUpDurationInSeconds ?? 0));
        paidDurationText.SetValue(DurationText(config?.paidSpeedUpDurationInSeconds ?? 0));
        costText.SetValue((config?.speedUpCost ?? 0).ToString(CultureInfo.InvariantCulture));
        var option = RewardedOffer.Evaluate(LevelManager.LevelNumber.Value, ZelvAdLogicManager.RewardedEnabledLevels().speedUp, config?.speedUpCost ?? 0);
        rewardedCapArea?.SetActive(option.IsCapShown);
        rewardedCapText.SetValue(option.CapText);
        if (buyWithRewardedAdButton is null) return;
        buyWithRewardedAdButton.GameObject.SetActive(option.IsShown);
        buyWithRewardedAdButton.Interactable = option.IsInteractable;
    }

    /// <summary>The rewarded offer: when the ad pays out the use counts against the cap and the rewarded time is granted.</summary>
    public void ClaimRw()
    {
        if (ZelvAdLogicManager.Instance is not { } ads)
        {
            Log.Error("There is no ad logic to show the speed-up's rewarded ad.", this);
            return;
        }

        ads.TryShowRewarded(() =>
        {
            RewardedOffer.CountUse(LevelManager.LevelNumber.Value);
            ClaimReward(true);
            EventManager.CustomZelvEvents.OnSomethingOffered.Raise(ZelvAnalytics.OfferTypes.SpeedUp, ZelvAnalytics.OfferResults.RewardedSucceed);
        }, RewardedPlacement);
    }

    /// <summary>The coin offer: short of coins the shop opens and the offer comes back when it closes; otherwise the coins pay for the time.</summary>
    public void Claim()
    {
        var cost = Config?.speedUpCost ?? 0;
        var coins = CurrencyManager.Coins;
        if (coins.Value < cost)
        {
            EventManager.OnCurrencyObjectNeedToVisible.Raise(ParticleTargetPos.CoinPos, true, true);
            speedUpOfferPopup?.Hide();
            if (ShopPanelController.Instance is { } shop) shop.Show(offersOnExit: true, () => speedUpOfferPopup?.Show(false));
            else Log.Warning($"{coins.Value} coins do not pay for the speed-up ({cost}) and there is no shop.", this);
            return;
        }

        ClaimReward(false);
        coins.Value -= cost;
        EventManager.CustomZelvEvents.OnCoinConsumed.Raise(cost, ZelvAnalytics.OfferTypes.SpeedUp);
        EventManager.CustomZelvEvents.OnSomethingOffered.Raise(ZelvAnalytics.OfferTypes.SpeedUp, ZelvAnalytics.OfferResults.CoinSucceed);
    }

    /// <summary>The rewarded or the coin offer's time into the bank, the speed-up on, the popup away.</summary>
    public void ClaimReward(bool isRw)
    {
        var config = Config;
        var seconds = isRw ? config?.rewardedSpeedUpDurationInSeconds ?? 0 : config?.paidSpeedUpDurationInSeconds ?? 0;
        if (SpeedUpManager.Instance is { } speedUp) speedUp.AddTimeAndActivate(seconds);
        else Log.Error("There is no speed-up to take the bought time.", this);
        speedUpOfferPopup?.Hide();
    }

    protected override void Awake()
    {
        _subscribed = true;
        EventManager.OnSpeedUpOfferRequested += Refresh;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnSpeedUpOfferRequested -= Refresh;
    }
}
