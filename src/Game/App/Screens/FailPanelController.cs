/*
 * Runs the screen that follows a lost level, from the intro to a play-on or the way out.
 * OnLevelFailed resets the widgets and fixes currentCoinOffer, willShowCarousel and
 * isRewardAreaActive, which the later steps read instead of working them out again.
 * InvisibleTapToSkipClick then ends the intro, by tap or by timer, and brings in either the
 * play-on or the fail content. Both ways of paying meet in TriggerPlayOn, which hands the offer on
 * through OnPlayOnRequested, while retry and return go through Leave. The offer cards must have
 * been built by an earlier shop event for the play-on to appear.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The panel shown when a level is lost. After a short "Oops!" intro it offers a play-on: some docked blasters move
/// out into the ghost docks for coins, at a price that rises with each play-on of the attempt, or for a rewarded
/// ad, beside a carousel of offer cards. Declining shows the fail screen with the lives left and the retry and home
/// buttons, after the progress-loss warning when something is at risk.
/// </summary>
public sealed class FailPanelController : Behaviour
{
    /// <summary>
    /// The rewarded play-on asks for this many whatever the attempt's count, while the coin play-on
    /// takes its number from the row in ConsecutiveCoinOffers.
    /// </summary>
    public const int DefaultPlayOnBlasterCount = 3;

    /// <summary>Seconds the intro shows before the next screen comes by itself.</summary>
    public const float IntroSeconds = 1.5f;

    public const string HeaderText = "<bounce>Oops!</bounce>";

    private const string LevelBasePlayOnUseCountKey = "LevelBasePlayOnUseCount";

    /// <summary>The coin play-on by play-ons taken in the attempt; the last row repeats.</summary>
    public static readonly PlayOnOffer[] ConsecutiveCoinOffers =
    [
        new(900, 3, false),
        new(1900, 5, false),
        new(2900, 5, true),
    ];

    /// <summary>
    /// Holds the built cards, hidden ones included; the carousel gets only the active ones through
    /// RebuildCarouselItems. Being non-empty also marks the cards as built.
    /// </summary>
    private readonly List<ShopPanelBundleItem> _allCarouselItems = new(2);
    private bool _subscribed;
    /// <summary>
    /// The running intro timer. It is kept so that a tap, or another lost level, can stop it before
    /// it fires.
    /// </summary>
    private Tween? _failPanelTween;

    /// <summary>How the player leaves a level.</summary>
    public enum GameExitOptions
    {
        /// <summary>
        /// Quit is passed by the exit confirmation popup; Retry and ReturnToPreGame come from this
        /// panel's own two ways out.
        /// </summary>
        Quit = 0,
        Retry = 1,
        ReturnToPreGame = 2,
    }

    /// <summary>Play-ons taken in the current attempt at the level.</summary>
    public static int levelBasePlayOnUseCount
    {
        // The count is read from and written to the save on each use, and is 0 when nothing is
        // stored, which gives the first coin offer.
        get => SaveManager.GetInt(LevelBasePlayOnUseCountKey, 0);
        set => SaveManager.SetInt(LevelBasePlayOnUseCountKey, value);
    }

    public PopupController? failPopupController { get; set; }

    public CanvasGroup? failPopupCanvasGroup { get; set; }

    public PreBoosterGenerator? preBoosterGenerator { get; set; }

    public GameObject? infiniteLives { get; set; }

    public Text? header { get; set; }

    public Text? levelText { get; set; }

    public Text? playOnLevelText { get; set; }

    public Text? costText { get; set; }

    public Text? bounceAmountText { get; set; }

    public GameObject? bounceAmountIcon { get; set; }

    public GameObject? extraSlotRewardIcon { get; set; }

    public Text? rewardedMoveAmountText { get; set; }

    public GameObject? rewardArea { get; set; }

    public Button? buyWithRewardedAdButton { get; set; }

    public Image? rewardedLeftIconBg { get; set; }

    public GameObject? rewardedCapArea { get; set; }

    public Text? rewardedCapText { get; set; }

    public RectTransform? failContentPanel { get; set; }

    public RectTransform? continueContentPanel { get; set; }

    public List<EndGlow> finalGlows { get; set; } = new();

    public Button? failPopupCloseButton { get; set; }

    public GameObject? failIcon { get; set; }

    public GameObject? heartSlotsParent { get; set; }

    public List<GameObject> heartSlots { get; set; } = new();

    public RectTransform? holdToSeeBoard { get; set; }

    public ShopBundleSO? failProofOfferSO { get; set; }

    public ShopBundleSO? seasonPassFailOfferSO { get; set; }

    /// <summary>The carousel of offer cards.</summary>
    public BundleCarousel? carousel { get; set; }

    public RectTransform? carouselScrollRectTransform { get; set; }

    public FailProgressLossPage? progressLossPage { get; set; }

    /// <summary>Makes one offer card under the given parent.</summary>
    public Func<RectTransform, ShopPanelBundleItem>? cardTemplate { get; set; }

    public Button? invisibleTapToSkip { get; set; }

    public ShopPanelBundleItem? failProofItem { get; private set; }

    public ShopPanelBundleItem? seasonPassItem { get; private set; }

    public IReadOnlyList<ShopPanelBundleItem> CarouselItems => carousel?.Items ?? [];

    public int activeCarouselItemIndex => carousel?.ActiveIndex ?? 0;

    public bool isRewardAreaActive { get; private set; }

    /// <summary>
    /// Decides more than the cards: when false, the continue panel stays off screen and the intro
    /// leads straight to the fail content.
    /// </summary>
    public bool willShowCarousel { get; private set; }

    /// <summary>
    /// Fixed when the level is lost, so the price charged is the one shown, even after a detour
    /// through the shop or once the play-on count has gone up.
    /// </summary>
    public PlayOnOffer currentCoinOffer { get; private set; }

    /// <summary>The intro is showing.</summary>
    public bool IsIntroShowing => invisibleTapToSkip is { GameObject.ActiveSelf: true };

    /// <summary>The coin play-on of this attempt's next play-on; the extra dock only while it is not in use.</summary>
    public static PlayOnOffer GetCoinOffer()
    {
        // The clamp keeps any stored count inside the table: 0 gives 900 coins for 3 blasters, 1
        // gives 1900 for 5, and 2 or 7 both give the last row, 2900 for 5 with the extra dock.
        var row = ConsecutiveCoinOffers[Math.Clamp(levelBasePlayOnUseCount, 0, ConsecutiveCoinOffers.Length - 1)];
        // With the extra dock already in use, the last row becomes 2900 coins for 5 blasters
        // alone. The change is made on a copy, so the shared table keeps its row.
        return row.GrantsExtraSlot && DockManager.Instance is { IsExtraSlotUsed: true } ? row with { GrantsExtraSlot = false } : row;
    }

    /// <summary>A vevez iziz in progress takes over the way out of the level (its race screen finishes it); true when it did.</summary>
    public static bool TryFailVevezIzizRun(GameExitOptions option)
    {
        // A false result means no event was raised and the caller must still raise its own way
        // out; after true it must not, or the level would be left twice.
        if (!VevezIzizController.HoldsLevelExits) return false;
        EventManager.OnVevezIzizProgressionUpdated.Raise(false, LevelDifficulty.Normal);
        EventManager.OnVevezIzizProgressionPopupRequested.Raise(false, option);
        return true;
    }

    public void InvisibleTapToSkipClick()
    {
        // Both the tap and the timer end up here. Stopping the timer first keeps it from running
        // the slide-in a second time after an early tap.
        _failPanelTween?.Kill();
        _failPanelTween = null;
        invisibleTapToSkip?.GameObject.SetActive(false);
        var hearts = HeartManager.Hearts.Value;
        if (GameManager.IsMainMenuActive)
        {
            failIcon?.SetActive(false);
            heartSlotsParent?.SetActive(true);
            // Lights one slot per heart left, from the first: with 2 hearts and 3 slots, slots 0
            // and 1 are on and slot 2 is off.
            for (var i = 0; i < heartSlots.Count; i++) heartSlots[i].SetActive(i < hearts);
        }
        else
        {
            failIcon?.SetActive(true);
            heartSlotsParent?.SetActive(false);
        }

        header?.Transform.ScaleUnscaled(0f, 0.2f);
        var sequence = Tween.Sequence().AppendInterval(0.1f).AppendCallback(static () => AudioManager.Instance?.PlaySfx(SoundType.PopupSliding));
        if (willShowCarousel)
        {
            if (carouselScrollRectTransform is not null) sequence.Join(carouselScrollRectTransform.SlideTo(Vector2.Zero, 0.3f, Ease.InOutBack));
            // The continue panel rests at -30 when the rewarded area is part of it and at -215
            // when it is not. Both flags were set in OnLevelFailed.
            if (continueContentPanel is not null) sequence.Join(continueContentPanel.SlideTo(new Vector2(0f, isRewardAreaActive ? -30f : -215f), 0.3f, Ease.InOutBack));
        }
        else if (failContentPanel is not null)
        {
            sequence.Join(failContentPanel.SlideTo(Vector2.Zero, 0.3f, Ease.InOutBack));
        }

        // The hold-to-see-board control was scaled to zero when the level was lost, and grows back
        // only here, at the end of the slide-in, if that feature is active.
        sequence.AppendCallback(() =>
        {
            if (ZelvConstants.ContentUnfolding.IsHoldToSeeBoardActive) holdToSeeBoard?.ScaleUnscaled(1f, 0.2f).SetDelay(0.2f);
        });
        sequence.SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>The coin play-on; short of coins the shop opens instead, and the panel comes back when it closes.</summary>
    public void PressContinue()
    {
        AudioManager.Instance?.PlaySfx(SoundType.Tab);
        var offer = currentCoinOffer;
        var coins = CurrencyManager.Coins;
        // Having exactly the price is enough: 1900 coins buy the 1900 offer, while 1899 open the
        // shop.
        if (coins.Value < offer.Cost)
        {
            EventManager.OnCurrencyObjectNeedToVisible.Raise(ParticleTargetPos.CoinPos, true, true);
            failPopupController?.Hide();
            // Nothing has been charged or counted on this path. The panel returns by a plain Show
            // and not through OnLevelFailed, so the same offer and layout are still in place and
            // the player can press again.
            if (ShopPanelController.Instance is { } shop) shop.Show(offersOnExit: true, () => failPopupController?.Show());
            else
            {
                Log.Error("There is no shop to buy coins for the play-on; the fail panel comes back.", this);
                failPopupController?.Show();
            }

            return;
        }

        // The coins are taken before TriggerPlayOn, which checks no balance and counts the play-on
        // as bought.
        coins.Value -= offer.Cost;
        TriggerPlayOn(ZelvAnalytics.OfferResults.AmountSucceed, offer);
        EventManager.CustomZelvEvents.OnCoinConsumed.Raise(offer.Cost, ZelvAnalytics.OfferTypes.PlayOn);
    }

    /// <summary>The rewarded play-on: three blasters, no extra dock, counted against the daily cap where it applies.</summary>
    public void PressContinueRw()
    {
        AudioManager.Instance?.PlaySfx(SoundType.Tab);
        if (ZelvAdLogicManager.Instance is not { } ads)
        {
            Log.Error("There is no ad logic to show the rewarded play-on.", this);
            return;
        }

        // The coin price goes along in the offer although no coins are taken. A rewarded play-on
        // after one earlier play-on is therefore 1900, 3 blasters, no extra dock.
        var cost = currentCoinOffer.Cost;
        ads.TryShowRewarded(() =>
        {
            // The daily use and the play-on are counted inside the callback, so the press alone
            // uses up nothing.
            RewardedOffer.CountUse(LevelManager.LevelNumber.Value);
            TriggerPlayOn(ZelvAnalytics.OfferResults.RewardedSucceed, new PlayOnOffer(cost, DefaultPlayOnBlasterCount, false));
        }, ZelvAnalytics.OfferTypes.PlayOn);
    }

    /// <summary>The play-on is bought: the screen leaves and the docks carry it out.</summary>
    public void TriggerPlayOn(string source, PlayOnOffer offer)
    {
        EventManager.CustomZelvEvents.OnSomethingOffered.Raise(ZelvAnalytics.OfferTypes.PlayOn, source);
        // Counted at once and not after the animation. It raises the price only for the next lost
        // level, because currentCoinOffer is not worked out again here.
        levelBasePlayOnUseCount += 1;
        holdToSeeBoard?.ScaleUnscaled(0f, 0.1f);
        AudioManager.Instance?.PlaySfx(SoundType.PopupSliding);
        var sequence = SlideContinueAway();
        // The request goes out only after the panels have slid away and the popup is hidden, so
        // the docks do not start moving behind the panel.
        sequence.AppendCallback(() =>
        {
            failPopupController?.Hide();
            EventManager.OnPlayOnRequested.Raise(offer);
        });
        sequence.SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    /// <summary>Declines the play-on: the first press may show the progress-loss warning instead.</summary>
    public void OnPlayOnCloseClicked()
    {
        // When the warning page takes the press, the play-on stays where it is and nothing has
        // been declined yet.
        if (progressLossPage?.TryShow() == true)
        {
            AudioManager.Instance?.PlaySfx(SoundType.Tab);
            return;
        }

        AudioManager.Instance?.PlaySfx(SoundType.Tab);
        holdToSeeBoard?.ScaleUnscaled(0f, 0.1f);
        var sequence = SlideContinueAway();
        if (failContentPanel is { } fail)
        {
            // The fail content is put back below the screen so that it always enters from there.
            // It starts at 0.2 seconds, halfway through the 0.4-second exit of the play-on, and
            // arrives at 0.6.
            fail.AnchoredPosition = ScreenMotion.Below;
            infiniteLives?.SetActive(HeartManager.Hearts.IsInfinite);
            sequence.Insert(0.2f, fail.SlideTo(Vector2.Zero, 0.4f, Ease.InOutBack));
            sequence.InsertCallback(0.2f, static () => AudioManager.Instance?.PlaySfx(SoundType.PopupSliding));
        }

        sequence.SetUpdate(true).SetLink(GameObject);
    }

    public void RetryLevel() => Leave(GameExitOptions.Retry, EventManager.OnTryLevelRetried);

    public void ReturnPreGame() => Leave(GameExitOptions.ReturnToPreGame, EventManager.OnReturnToPreGame);

    /// <summary>
    /// Only the opacity changes; the popup stays shown, and releasing fades it back in.
    /// OnLevelFailed sets the opacity to 1 again in case a fade was left unfinished.
    /// </summary>
    public void HoldToSeeBoardPointerDown() => failPopupCanvasGroup?.FadeTo(0f, 0.15f);

    public void HoldToSeeBoardPointerUp() => failPopupCanvasGroup?.FadeTo(1f, 0.15f);

    /// <summary>The shown cards are the built ones whose objects are active, in order.</summary>
    public void RebuildCarouselItems() => carousel?.SetItems(_allCarouselItems.Where(item => item.GameObject.ActiveSelf));

    public void ResetCarouselScrollPosition() => carousel?.ResetPosition();

    protected override void Awake()
    {
        _subscribed = true;
        EventManager.OnLevelFailed += OnLevelFailed;
        EventManager.OnInitOtherShopItemsOutsideOfShop += OnInitOtherShopItemsOutsideOfShop;
    }

    /// <summary>
    /// EventManager's events are static and would go on calling a destroyed panel, so both handlers
    /// are removed here. The flag skips this when Awake never ran.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelFailed -= OnLevelFailed;
        EventManager.OnInitOtherShopItemsOutsideOfShop -= OnInitOtherShopItemsOutsideOfShop;
    }

    /// <summary>
    /// The order matters: the offer comes first because texts and blaster counts read it; card
    /// visibility is settled before the carousel is rebuilt; willShowCarousel needs the rebuilt
    /// list; and the rewarded area and the hold-to-see-board position need willShowCarousel.
    /// </summary>
    private void OnLevelFailed()
    {
        AudioManager.Instance?.PlaySfx(SoundType.Lose);
        failPopupController?.Show(insertAtFront: true);
        preBoosterGenerator?.ResetUsage();
        currentCoinOffer = GetCoinOffer();
        EventManager.OnBannerAdVisibilityChanged.Raise(false);
        invisibleTapToSkip?.GameObject.SetActive(true);

        if (header is not null)
        {
            header.Value = HeaderText;
            header.Transform.LocalScale = Vector3.One;
        }

        var levelNumber = LevelManager.LevelNumber.Value;
        levelText.SetValue(LevelManager.CurrentLevelLabel);
        playOnLevelText.SetValue(LevelManager.IsInRoundMode
            ? string.Format(CultureInfo.InvariantCulture, "R {0}", LevelManager.RoundNumber.Value)
            : string.Format(CultureInfo.InvariantCulture, "LV {0}", levelNumber));
        costText.SetValue(currentCoinOffer.Cost.ToString(CultureInfo.InvariantCulture));

        var docks = DockManager.Instance;
        // The docks turn the offered number into the one shown, and without docks both counts are
        // 0.
        var coinBlasters = docks?.GetPlayOnBlasterCount(currentCoinOffer.BlasterCount) ?? 0;
        var rewardedBlasters = docks?.GetPlayOnBlasterCount(DefaultPlayOnBlasterCount) ?? 0;
        bounceAmountText.SetValue(string.Format(CultureInfo.InvariantCulture, "x{0}", coinBlasters));
        rewardedMoveAmountText.SetValue(string.Format(CultureInfo.InvariantCulture, "x{0}", rewardedBlasters));
        // The blaster amount is hidden only when the offer is the extra dock alone. With 0
        // blasters and no extra dock it stays on as "x0", but then willShowCarousel is false and
        // the play-on does not slide in.
        var showsBlasters = !(coinBlasters <= 0 && currentCoinOffer.GrantsExtraSlot);
        bounceAmountText?.GameObject.SetActive(showsBlasters);
        bounceAmountIcon?.SetActive(showsBlasters);
        extraSlotRewardIcon?.SetActive(currentCoinOffer.GrantsExtraSlot);

        for (var i = 0; i < finalGlows.Count; i++)
        {
            var glow = finalGlows[i];
            // Each glow starts 0.4 seconds after the one before: 0, 0.4, 0.8 and so on.
            Tween.Sequence().AppendInterval(i * 0.4f).AppendCallback(glow.Play).SetUpdate(true).SetLink(glow.GameObject);
        }

        failPopupCloseButton?.GameObject.SetActive(GameManager.IsMainMenuActive);
        if (holdToSeeBoard is not null) holdToSeeBoard.LocalScale = Vector3.Zero;
        // An earlier loss may have left the panels in the middle or above the screen, so all three
        // go back below it before the intro ends.
        if (failContentPanel is not null) failContentPanel.AnchoredPosition = ScreenMotion.Below;
        if (continueContentPanel is not null) continueContentPanel.AnchoredPosition = ScreenMotion.Below;
        if (carouselScrollRectTransform is not null) carouselScrollRectTransform.AnchoredPosition = ScreenMotion.Below;
        progressLossPage?.ShowFirstPage();
        if (failPopupCanvasGroup is not null) failPopupCanvasGroup.Alpha = 1f;

        RefreshFailProofCard();
        seasonPassItem?.GameObject.SetActive(SeasonPassController.IsSeasonPassAvailable() && !SeasonPassController.IsSeasonPassPurchased.Value);
        RebuildCarouselItems();
        ResetCarouselScrollPosition();

        _failPanelTween?.Kill();
        // The callback reads flags that are set just below; the intro's wait gives them time to be
        // in place.
        _failPanelTween = Tween.Sequence().AppendInterval(IntroSeconds).AppendCallback(InvisibleTapToSkipClick).SetUpdate(true).SetLink(GameObject);

        // All three must hold: the feature is active, the coin offer gives something (blasters or
        // the extra dock), and at least one card is visible. With 0 blasters the last row still
        // passes through its extra dock.
        willShowCarousel = ZelvConstants.ContentUnfolding.IsPlayOnActive && (coinBlasters > 0 || currentCoinOffer.GrantsExtraSlot) && CarouselItems.Count > 0;
        SetUpRewardedPlayOn(rewardedBlasters);
        if (holdToSeeBoard is not null) holdToSeeBoard.SetAnchoredPosY(willShowCarousel ? -670f : isRewardAreaActive ? -900f : -800f);
    }

    private void SetUpRewardedPlayOn(int rewardedBlasters)
    {
        // The last argument is false only when no blaster can be given and the carousel is
        // showing, so this must run after willShowCarousel is set.
        var option = RewardedOffer.Evaluate(LevelManager.LevelNumber.Value, ZelvAdLogicManager.RewardedEnabledLevels().playOn, currentCoinOffer.Cost, rewardedBlasters > 0 || !willShowCarousel);
        rewardedCapText.SetValue(option.CapText);
        rewardedCapArea?.SetActive(option.IsCapShown);
        isRewardAreaActive = option.IsShown;
        rewardArea?.SetActive(option.IsShown);
        if (buyWithRewardedAdButton is not null) buyWithRewardedAdButton.Interactable = option.IsInteractable;
        rewardedLeftIconBg?.SetOpacity(option.IconAlpha);
    }

    private Sequence SlideContinueAway()
    {
        var sequence = Tween.Sequence();
        if (continueContentPanel is not null) sequence.Join(continueContentPanel.SlideTo(ScreenMotion.Above, 0.4f, Ease.InOutBack));
        if (carouselScrollRectTransform is not null) sequence.Join(carouselScrollRectTransform.SlideTo(ScreenMotion.Above, 0.4f, Ease.InOutBack));
        // With neither panel present, an empty wait of the same 0.4 seconds keeps the timing of
        // whatever the caller adds next.
        if (continueContentPanel is null && carouselScrollRectTransform is null) sequence.AppendInterval(0.4f);
        return sequence;
    }

    private void Leave(GameExitOptions option, GameAction leave)
    {
        failPopupController?.Hide();
        AudioManager.Instance?.PlaySfx(SoundType.Tab);
        // The popup is already hidden by now, so either the vevez iziz takes over the exit or the
        // plain event is raised, never both.
        if (!TryFailVevezIzizRun(option)) leave.Raise();
    }

    /// <summary>The cards are made once, after the shop has built its items.</summary>
    private void OnInitOtherShopItemsOutsideOfShop()
    {
        // A repeated shop event must not add the cards a second time.
        if (_allCarouselItems.Count > 0) return;
        if (carousel?.Content is not { } carouselContent || cardTemplate is null)
        {
            Log.Error("The fail panel has no carousel or card template; it shows no offer cards.", this);
            return;
        }

        if (failProofOfferSO is not null)
        {
            failProofItem = cardTemplate(carouselContent);
            // Must follow the assignment above, since the refresh returns at once while there is
            // no card.
            RefreshFailProofCard();
            _allCarouselItems.Add(failProofItem);
        }

        if (seasonPassFailOfferSO is not null)
        {
            seasonPassItem = cardTemplate(carouselContent);
            seasonPassItem.Initialize(seasonPassFailOfferSO);
            _allCarouselItems.Add(seasonPassItem);
        }

        RebuildCarouselItems();
    }

    /// <summary>The card shows the flag's own bundle, made again when the configuration it sells has changed (a purchase, a first eCPM).</summary>
    private void RefreshFailProofCard()
    {
        if (failProofItem is null || failProofOfferSO is null) return;
        if (RemoteConfigManager.Instance?.FailProofOfferConfig is not { } flag)
        {
            // Without the remote flag the card gets the default bundle only if it has none; one it
            // already shows is kept.
            if (failProofItem.Bundle is null) failProofItem.Initialize(failProofOfferSO);
            return;
        }

        // Taken before the bundle is fetched and refreshed, so that a configuration replaced by
        // those calls shows up in the comparison below.
        var applied = flag.AppliedConfig;
        var bundle = flag.GetBundle(failProofOfferSO);
        flag.RefreshBundle();
        // Both checks compare references. The card is left alone only if it already holds this
        // very bundle and the configuration object did not change; a new card has no bundle yet,
        // so it is filled.
        if (ReferenceEquals(failProofItem.Bundle, bundle) && ReferenceEquals(applied, flag.AppliedConfig)) return;
        failProofItem.Initialize(bundle);
    }
}
