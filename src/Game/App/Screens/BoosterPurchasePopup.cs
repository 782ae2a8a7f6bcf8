using System.Globalization;
using System.Numerics;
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
/// The popup that opens when the player fires a booster without stock (or a pre-level booster, or the cannon
/// runs dry): it offers a pack of that booster for coins and, under the rewarded-ad rules (see
/// <see cref="RewardedOffer"/>), one unit for watching an ad; never an ad for the vacuum or the fifth booster.
/// Short of coins, the shop opens instead and the popup comes back when the shop closes. What is got goes into the
/// stock and the booster's button fires it at once. It answers the bar's request on the event bus.
/// </summary>
public sealed class BoosterPurchasePopup : PopupController
{
    /// <summary>How long the coin button rests after a refusal.</summary>
    public const float RefusalCooldown = 2f;

    public const float ScaleInDuration = 0.5f, ScaleOutDuration = 0.2f;

    private Tween? _cooldown;
    private bool _bound;

    /// <summary>The booster on offer.</summary>
    public BoosterBaseData? data { get; private set; }

    /// <summary>Units granted for coins.</summary>
    public int purchaseAmountWithCurrency { get; private set; }

    /// <summary>Coins asked for the pack.</summary>
    public int currencyCost { get; private set; }

    /// <summary>The panel that scales in and out.</summary>
    public RectTransform? popup { get; set; }

    public List<Image> boosterIcons { get; set; } = new();

    public Text? boosterNameText { get; set; }

    public Text? boosterInfoText { get; set; }

    public Text? currencyCostText { get; set; }

    public Text? purchaseAmountWithCurrencyText { get; set; }

    public Button? buyWithCurrencyButton { get; set; }

    public Button? cancelButton { get; set; }

    /// <summary>"{left}/{cap}": rewarded uses left today over the daily cap.</summary>
    public Text? rewardedCapText { get; set; }

    public Button? buyWithRewardedAdButton { get; set; }

    /// <summary>Holds the rewarded-ad option.</summary>
    public GameObject? rewardedArea { get; set; }

    /// <summary>Holds the cap counter.</summary>
    public GameObject? rewardedCapArea { get; set; }

    /// <summary>Its opacity says whether the rewarded option can be used.</summary>
    public Image? rewardedLeftIconBg { get; set; }

    /// <summary>The boosters never offered for an ad.</summary>
    public static bool IsRewardedOfferAllowed(CurrencyType type) => type is not (CurrencyType.Booster4 or CurrencyType.Booster5);

    protected override void Awake()
    {
        base.Awake();
        EventManager.OnBoosterPurchaseRequested += Show;
    }

    protected override void OnDestroy() => EventManager.OnBoosterPurchaseRequested -= Show;

    /// <summary>Puts the booster on offer and asks the popup manager to show the popup in front.</summary>
    public void Show(BoosterBaseData offered)
    {
        ArgumentNullException.ThrowIfNull(offered);
        data = offered;
        purchaseAmountWithCurrency = Math.Max(1, offered.purchaseAmountWithCurrency);
        currencyCost = (int)Math.Min(int.MaxValue, (long)offered.boosterCost * purchaseAmountWithCurrency);
        purchaseAmountWithCurrencyText.SetValue(string.Format(CultureInfo.InvariantCulture, "x{0}", purchaseAmountWithCurrency));
        Show(true);
    }

    /// <summary>Scales the panel away, then leaves the popup manager; input waits meanwhile.</summary>
    public new void Hide()
    {
        if (popup is not { } panel)
        {
            base.Hide();
            return;
        }

        Tween.Sequence().Append(panel.ScaleTo(0f, ScaleOutDuration).SetEase(Ease.OutCubic)).AppendCallback(() => base.Hide())
            .SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    /// <summary>The coin exchange (<paramref name="isRewarded"/> false) or one unit for a rewarded ad.</summary>
    public void OnBuyButtonClicked(bool isRewarded)
    {
        if (isRewarded) OnBuyWithRewardedAdButtonClicked();
        else OnBuyWithCurrencyButtonClicked();
    }

    /// <summary>
    /// The coin exchange: short of coins the button rests, the coin counter lifts, this popup makes way for the
    /// shop and comes back when the shop closes; otherwise the coins are taken and the pack is delivered.
    /// </summary>
    public void OnBuyWithCurrencyButtonClicked()
    {
        if (data is not { } offered) return;
        var coins = CloudSaveData.Instance.Coins;
        if (coins.Value < currencyCost)
        {
            if (buyWithCurrencyButton is { } button)
            {
                button.Interactable = false;
                _cooldown?.Kill();
                _cooldown = Tween.Sequence().AppendInterval(RefusalCooldown).AppendCallback(() => button.Interactable = true).SetUpdate(true).SetLink(GameObject);
            }

            EventManager.OnCurrencyObjectNeedToVisible.Raise(ParticleTargetPos.CoinPos, true, true);
            Hide();
            if (ShopPanelController.Instance is { } shop) shop.Show(offersOnExit: true, () => Show(false));
            else Log.Warning($"{Name}: {coins.Value} coins do not pay for {offered.name} ({currencyCost}) and there is no shop.", this);
            return;
        }

        coins.Value -= currencyCost;
        OnPurchaseCompleted(purchaseAmountWithCurrency, ZelvAnalytics.OfferResults.CoinSucceed);
        EventManager.CustomZelvEvents.OnCoinConsumed.Raise(currencyCost, offered.boosterType.ToString());
    }

    /// <summary>One unit for a rewarded ad, placed under the booster's type name; nothing happens when no ad shows.</summary>
    public void OnBuyWithRewardedAdButtonClicked()
    {
        if (data is not { } offered) return;
        if (ZelvAdLogicManager.Instance is not { } ads)
        {
            Log.Error("There is no ad logic to show the booster's rewarded ad.", this);
            return;
        }

        ads.TryShowRewarded(() =>
        {
            RewardedOffer.CountUse(LevelManager.LevelNumber.Value);
            OnPurchaseCompleted(1, ZelvAnalytics.OfferResults.RewardedSucceed);
        }, offered.boosterType.ToString());
    }

    /// <summary>The pack goes into the stock, the bar hears of it (and fires the booster), and the popup goes.</summary>
    private void OnPurchaseCompleted(int amount, string source)
    {
        if (data is not { } offered) return;
        AudioManager.Instance?.PlaySfx(SoundType.Booster);
        CurrencyManager.Instance?.IncreaseCurrency(offered.boosterType, amount);
        EventManager.OnBoosterPurchased.Raise(offered.boosterType);
        EventManager.CustomZelvEvents.OnSomethingOffered.Raise(offered.boosterType.ToString(), source);
        Hide();
    }

    protected override void Start()
    {
        base.Start();
        if (_bound) return;
        _bound = true;
        buyWithCurrencyButton?.OnClick.AddListener(OnBuyWithCurrencyButtonClicked);
        buyWithRewardedAdButton?.OnClick.AddListener(OnBuyWithRewardedAdButtonClicked);
        cancelButton?.OnClick.AddListener(Hide);
    }

    protected override void OnPopupShown()
    {
        if (data is not { } offered) return;
        boosterNameText.SetValue(offered.name);
        boosterInfoText.SetValue(offered.info);
        currencyCostText.SetValue(currencyCost.ToString(CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(offered.icon))
        {
            var sprite = SpriteLibrary.Current.Get(offered.icon);
            foreach (var icon in boosterIcons) icon.Sprite = sprite;
        }

        var option = RewardedOffer.Evaluate(LevelManager.LevelNumber.Value, ZelvAdLogicManager.RewardedEnabledLevels().boosters, currencyCost, IsRewardedOfferAllowed(offered.boosterType));
        rewardedArea?.SetActive(option.IsShown);
        rewardedCapArea?.SetActive(option.IsCapShown);
        rewardedCapText.SetValue(option.CapText);
        if (buyWithRewardedAdButton is not null) buyWithRewardedAdButton.Interactable = option.IsInteractable;
        rewardedLeftIconBg?.SetOpacity(option.IconAlpha);

        if (popup is { } panel)
        {
            panel.LocalScale = Vector3.Zero;
            panel.ScaleTo(1f, ScaleInDuration).SetEase(Ease.OutCubic).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
        }
    }
}
