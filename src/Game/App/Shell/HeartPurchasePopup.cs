using System.Collections;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The lives popup: shows the player's lives and the countdown to the next one (or what remains of infinite
/// lives), and refills them: all at once for coins, or one for a rewarded ad. It slides in from below and out to
/// the top. The caller's close action hears true when lives were refilled and false when the popup closed without.
/// </summary>
public sealed class HeartPurchasePopup : PopupController
{
    /// <summary>Seconds between a refill and the popup closing.</summary>
    public const float CloseDelayAfterRefill = 1f;

    public const string RefillTitle = "Refill Lives";
    public const string InfiniteTitle = "Infinite Lives";
    public const string LivesFullText = "<bounce>LIVES\nFULL</bounce>";

    private Action<bool>? _onClose;
    private Routine? _updateTimerRoutine;
    private bool _bound;

    public RectTransform? popup { get; set; }

    public Text? headerText { get; set; }

    public Button? closeButton { get; set; }

    public RectTransform[] heartSlots { get; set; } = [];

    public GameObject? heartSlotGo { get; set; }

    public GameObject? timerGo { get; set; }

    public GameObject? coinButtonGo { get; set; }

    public GameObject? rewardedButtonGo { get; set; }

    public GameObject? fullHeartGo { get; set; }

    public GameObject? infiniteHeartGo { get; set; }

    public Text? heartFullText { get; set; }

    public Button? buyWithCoinButton { get; set; }

    public Button? buyWithRewardedAdButton { get; set; }

    public Text? heartRefillTimeText { get; set; }

    public Text? coinCostText { get; set; }

    public Text? coinPurchaseHeartAmountText { get; set; }

    public GameObject? purchaseButtonsArea { get; set; }

    /// <summary>
    /// With lives left, remembers the close action and shows the popup. Without, the offers for running out of
    /// lives have their turn first; the popup opens only if lives are still zero after them, and otherwise the close
    /// action hears true at once (an offer restored lives).
    /// </summary>
    public void ShowWithOffers(Action<bool>? onClose)
    {
        if (HeartManager.Hearts.Value > 0)
        {
            Show(onClose);
            return;
        }

        TriggeredOfferPresenter.Present(OfferTrigger.HeartZero, () =>
        {
            if (HeartManager.Hearts.Value <= 0) Show(onClose);
            else onClose?.Invoke(true);
        });
    }

    /// <summary>Remembers the close action and queues the popup.</summary>
    public void Show(Action<bool>? onClose)
    {
        this._onClose = onClose;
        Show();
    }

    /// <summary>Slides out to the top; 0.2 s into the slide the popup leaves the queue.</summary>
    public new void Hide()
    {
        AudioManager.Instance?.PlaySfx(SoundType.PopupSliding);
        var sequence = Tween.Sequence();
        if (popup is { } panel) sequence.Append(Tween.To(() => panel.AnchoredPosition.Y, panel.SetAnchoredPosY, 3000f, 0.3f).SetEase(Ease.InBack));
        sequence.InsertCallback(0.2f, () => base.Hide()).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    /// <summary>
    /// Refills every life for <see cref="HeartManager.HeartCost"/> coins; short of coins, the shop opens instead
    /// with the coin warning and this popup comes back, with the caller's close action, when the shop closes.
    /// </summary>
    public void OnBuyWithCoinButtonClicked()
    {
        var cost = HeartManager.Instance?.HeartCost ?? 0;
        var coins = CloudSaveData.Instance.Coins;
        if (coins.Value < cost)
        {
            var parked = _onClose;
            _onClose = null;
            Hide();
            if (ShopPanelController.Instance is { } shop) shop.Show(offersOnExit: true, () => Show(parked));
            else Log.Warning($"{Name}: {coins.Value} coins do not pay for the lives refill ({cost}) and there is no shop.", this);
            EventManager.OnCurrencyObjectNeedToVisible.Raise(ParticleTargetPos.CoinPos, true, true);
            return;
        }

        coins.Value -= cost;
        OnHeartsBought((int)Math.Min(int.MaxValue, HeartManager.Hearts.MaxValue), ZelvAnalytics.OfferResults.CoinSucceed);
        EventManager.CustomZelvEvents.OnCoinConsumed.Raise(cost, "life");
    }

    /// <summary>One life for a rewarded ad; without an ad the ad logic says so and the popup stays as it is.</summary>
    public void OnBuyWithRewardedAdButtonClicked()
    {
        if (ZelvAdLogicManager.Instance is not { } ads)
        {
            Log.Error("There is no ad logic to show a rewarded ad for a life.", this);
            return;
        }

        ads.TryShowRewarded(() => OnHeartsBought(1, ZelvAnalytics.OfferResults.RewardedSucceed), ZelvAnalytics.OfferTypes.Heart);
    }

    /// <summary>What the popup shows for the lives now.</summary>
    public void RefreshContent()
    {
        var rewardedAllowed = ZelvAdLogicManager.HasRewardedFormat && LevelManager.LevelNumber.Value >= ZelvAdLogicManager.RewardedEnabledLevels().life;
        var lives = HeartManager.Hearts;
        var count = lives.Value;
        var max = lives.MaxValue;
        for (var i = 0; i < heartSlots.Length; i++) heartSlots[i].GameObject.SetActive(i < count);
        if (lives.IsInfinite)
        {
            headerText.SetValue(InfiniteTitle);
            SetActive(true, infiniteHeartGo, timerGo);
            SetActive(false, heartSlotGo, coinButtonGo, rewardedButtonGo, purchaseButtonsArea, fullHeartGo);
            return;
        }

        headerText.SetValue(RefillTitle);
        infiniteHeartGo?.SetActive(false);
        heartSlotGo?.SetActive(true);
        if (count < max)
        {
            fullHeartGo?.SetActive(false);
            SetActive(true, timerGo, coinButtonGo, purchaseButtonsArea);
            rewardedButtonGo?.SetActive(rewardedAllowed);
            coinPurchaseHeartAmountText.SetValue(string.Format(CultureInfo.InvariantCulture, "+{0}", max - count));
        }
        else
        {
            fullHeartGo?.SetActive(true);
            SetActive(false, timerGo, coinButtonGo, rewardedButtonGo, purchaseButtonsArea);
            heartFullText.SetValue(LivesFullText);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (_bound) return;
        _bound = true;
        buyWithCoinButton?.OnClick.AddListener(OnBuyWithCoinButtonClicked);
        buyWithRewardedAdButton?.OnClick.AddListener(OnBuyWithRewardedAdButtonClicked);
        closeButton?.OnClick.AddListener(Hide);
        coinCostText.SetValue((HeartManager.Instance?.HeartCost ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnPopupShown()
    {
        RefreshContent();
        if (popup is { } panel)
        {
            panel.AnchoredPosition = new System.Numerics.Vector2(0f, -3000f);
            Tween.Sequence()
                .AppendInterval(0.1f)
                .AppendCallback(static () => AudioManager.Instance?.PlaySfx(SoundType.PopupSliding))
                .Append(Tween.To(() => panel.AnchoredPosition.Y, panel.SetAnchoredPosY, 0f, 0.3f).SetEase(Ease.OutBack))
                .SetUpdate(true).SetLink(GameObject);
        }

        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
        StopRoutine(_updateTimerRoutine);
        _updateTimerRoutine = StartRoutine(UpdateTimer());
    }

    protected override void OnPopupHidden()
    {
        StopRoutine(_updateTimerRoutine);
        _updateTimerRoutine = null;
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        var close = _onClose;
        _onClose = null;
        close?.Invoke(false);
    }

    private IEnumerator UpdateTimer()
    {
        var lives = HeartManager.Hearts;
        while (true)
        {
            var count = lives.Value;
            while (!lives.IsInfinite && lives.Value == count)
            {
                heartRefillTimeText.SetValue(CountdownText.MinutesSeconds(lives.RemainingSecondsToRefill));
                yield return BetterWaitForSeconds.Wait(1f);
            }

            RefreshContent();
            while (lives.IsInfinite)
            {
                heartRefillTimeText.SetValue(CountdownText.HoursMinutesSeconds(lives.RemainingSecondsOfInfinity));
                yield return BetterWaitForSeconds.Wait(1f);
                if (!lives.IsInfinite) RefreshContent();
            }
        }
    }

    private void OnHeartsBought(int amount, string result)
    {
        var lives = HeartManager.Hearts;
        var before = lives.Value;
        lives.Value = ObservableLong.Saturate(lives.Value, amount);
        StopRoutine(_updateTimerRoutine);
        _updateTimerRoutine = null;
        SetActive(false, timerGo, coinButtonGo, rewardedButtonGo, purchaseButtonsArea);
        if (lives.Value >= lives.MaxValue)
        {
            fullHeartGo?.SetActive(true);
            heartFullText.SetValue(LivesFullText);
        }

        var sequence = Tween.Sequence();
        for (var i = before; i < lives.Value && i < heartSlots.Length; i++)
        {
            var slot = heartSlots[i];
            sequence.Insert(0f, slot.PunchScale(new System.Numerics.Vector3(1.01f), 0.1f, 10));
            sequence.InsertCallback(0f, () =>
            {
                AudioManager.Instance?.PlaySfx(SoundType.HeartFill);
                VibrationManager.VibrateRigid();
                slot.GameObject.SetActive(true);
            });
        }

        sequence.AppendInterval(CloseDelayAfterRefill);
        var close = _onClose;
        _onClose = null;
        if (close is not null) sequence.AppendCallback(() => close(true));
        sequence.AppendCallback(Hide).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
        EventManager.CustomZelvEvents.OnSomethingOffered.Raise(ZelvAnalytics.OfferTypes.Heart, result);
    }


    private static void SetActive(bool active, params GameObject?[] objects)
    {
        foreach (var item in objects) item?.SetActive(active);
    }
}
