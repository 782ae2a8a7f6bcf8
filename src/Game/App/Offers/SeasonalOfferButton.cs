/*
 * Runs the seasonal offer's button and popup from the live-ops flag, whose index picks the entry
 * and whose times, read through SeasonalOfferRules and OfferClock, bound the window. Shop
 * initialisation dresses the popup and spawns its bundle card once, after checking that the
 * product belongs to the entry. Arriving at the pre-game canvas may queue the popup, with the last
 * requested version kept in a preference. A once-a-second routine writes the time left and hides
 * the button when the window ends.
 */
using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// The seasonal offer of the right column: the entry its live-ops flag names, shown from level 47 within the
/// flag's UTC window unless it was bought this year, with a countdown to the window's end while it is discounted.
/// Its popup opens by itself once per new flag version (and on the visits the override list names).
/// </summary>
public sealed class SeasonalOfferButton : IapOfferButton
{
    public const int ColumnIndex = 3;

    /// <summary>The preference that keeps the last flag version whose popup was asked for.</summary>
    public static readonly SavedInt ForcedSeasonalOfferVersion = new("ForcedSeasonalOfferVersion", 0);

    private bool _listening;
    private Routine? _countdown;

    public ShopSeasonalOfferSO? seasonalOfferSo { get; set; }

    public Image? headerImage { get; set; }

    public Text? headerText { get; set; }

    public Image? bgImage { get; set; }

    public Image? buttonImage { get; set; }

    /// <summary>Shown while the discount (and so the countdown) runs.</summary>
    public GameObject[] offerDurationObjects { get; set; } = [];

    public Text[] offerDurationTexts { get; set; } = [];

    public RectTransform? contentArea { get; set; }

    public Func<RectTransform, MainScreenBundleOfferItem>? mainScreenBundleOfferItem { get; set; }

    public MainScreenBundleOfferItem? spawnedMainScreenItem { get; private set; }

    public Button? closeButton { get; set; }

    /// <summary>The countdown runs.</summary>
    public bool IsCountdownRunning => _countdown is not null;

    public static SatoriSeasonalOfferFlag? Flag => RemoteConfigManager.Instance?.SeasonalOffer;

    /// <summary>
    /// Guards the lookup in CurrentOffer: without a flag, without the asset, or with an index
    /// outside the list there is no current entry. With 3 entries, indexes 0 to 2 pass.
    /// </summary>
    public bool IsOfferIndexValid => Flag is { } flag && seasonalOfferSo is { } offers && flag.index >= 0 && flag.index < offers.seasonalOfferData.Count;

    public SeasonalOfferData? CurrentOffer => IsOfferIndexValid ? seasonalOfferSo!.seasonalOfferData[Flag!.index] : null;

    /// <summary>
    /// Without a flag this is the earliest possible date, so a countdown reading it finds no time
    /// left and ends.
    /// </summary>
    public DateTime OfferEndTime => Flag is { } flag ? SeasonalOfferRules.EndTime(flag) : DateTime.MinValue;

    public bool IsWithinOfferWindow => Flag is { } flag && SeasonalOfferRules.IsWithinWindow(flag, OfferClock.UtcNow);

    /// <summary>
    /// A window with a start time keeps the start's year throughout: one opening in December still
    /// belongs to that year in January, so a purchase recorded for it goes on matching.
    /// </summary>
    public int OfferYear => Flag is { } flag ? SeasonalOfferRules.OfferYear(flag, OfferClock.UtcNow) : OfferClock.UtcNow.Year;

    /// <summary>The year the current entry was bought in, 0 when never.</summary>
    public int OfferPurchasedYear => Flag is { } flag ? SeasonalOfferRules.PurchasedYear(flag.index).Value : 0;

    public override int DiscountAmount => Flag?.discountAmount ?? 0;

    /// <summary>
    /// The level must be strictly above the constant. An entry never bought has purchase year 0,
    /// which matches no offer year, so it passes that test.
    /// </summary>
    public override bool IsOfferVisible =>
        LevelManager.LevelNumber.Value > ZelvConstants.ContentUnfolding.FirstSeasonalOfferLevel
        && IsOfferIndexValid && OfferPurchasedYear != OfferYear && IsWithinOfferWindow;

    public override void UpdateDiscountState()
    {
        base.UpdateDiscountState();
        foreach (var item in offerDurationObjects) item.SetActive(IsDiscountAvailable);
        // The null test keeps repeated refreshes from starting a second routine beside the running
        // one. Losing the discount hides the duration objects but does not stop the routine, which
        // ends with the window.
        if (IsDiscountAvailable && _countdown is null) _countdown = StartRoutine(Countdown());
    }

    public override void ShowPopup()
    {
        EventManager.CustomZelvEvents.OnSeasonalOfferPopupShown.Raise();
        base.ShowPopup();
    }

    /// <summary>
    /// A home arrival: a new flag version (or a visit the override list names) asks the home-screen queue for the
    /// popup, which opens a second later.
    /// </summary>
    public void TryRequestForcedPopup()
    {
        if (!IsOfferVisible || Flag is not { } flag) return;
        var stored = ForcedSeasonalOfferVersion.Value;
        var visits = HomePageCoordinator.Instance?.DailyMainMenuVisitCount ?? 0;
        var listed = RemoteConfigManager.Instance?.OfferPopupConfig.IsListedForVisit(visits, SatoriOfferPopupConfigFlag.SeasonalKey) == true;
        // With version 3 in the flag and 2 stored, the popup is requested and 3 is stored; on the
        // next arrival 3 >= 3 returns here unless that visit is listed.
        if (stored >= flag.version && !listed) return;
        // Stored at the request, not when the popup opens, so a later arrival does not ask again
        // for the same version. A listed visit with a version already stored leaves the preference
        // as it is, so it never moves backwards.
        if (stored < flag.version) ForcedSeasonalOfferVersion.Value = flag.version;
        HomePageCoordinator.Instance?.Request(MetaScreenType.SeasonalOffer, ShowPopupAfterDelay);
    }

    /// <summary>
    /// Closing is reported under the same screen type that TryRequestForcedPopup requests with; the
    /// two must stay equal for the coordinator to match them.
    /// </summary>
    protected override void HidePopup() => HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.SeasonalOffer);

    protected override void OnInitOtherShopItemsOutsideOfShopHandler()
    {
        RefreshOfferState();
        if (!IsOfferVisible || CurrentOffer is not { } offer) return;
        SetSprite(headerImage, offer.headerSprite);
        SetSprite(bgImage, offer.bgSprite);
        SetSprite(buttonImage, offer.buttonSprite);
        if (headerText is not null) headerText.Value = offer.title;
        // Initialisation can run again; the sprites and title above are then set anew, but an
        // existing card is kept, so a second one is never spawned into the content area.
        if (spawnedMainScreenItem is not null || contentArea is null || mainScreenBundleOfferItem is null) return;
        if (!ShopContentCheck.IsSellable(offer.Bundle, GameObject.Name)) return;
        // Rejects both a product the store does not find and one tied to another entry: if the
        // flag's index is 2, a product with seasonal index 1 is logged and no card is made.
        if (StoreManager.Instance?.FindProduct(offer.Bundle!.productId) is not { SeasonalOfferIndex: var index } || index != Flag!.index)
        {
            Log.Error($"{GameObject.Name}: the seasonal offer {Flag!.index} sells '{offer.Bundle!.productId}', which is not that entry's seasonal product; it is not shown.", this);
            return;
        }

        spawnedMainScreenItem = mainScreenBundleOfferItem(contentArea);
        spawnedMainScreenItem.Initialize(offer.Bundle!);
        ClosesOnPurchase(spawnedMainScreenItem.offerController?.PriceButton);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Pairs each subscription with one removal in OnDisable, so an arrival is not handled
        // twice.
        if (_listening) return;
        _listening = true;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        if (RemoteConfigManager.Instance is { } config) config.OnSatoriFlagsRefreshed += RefreshOfferState;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening) return;
        _listening = false;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
        if (RemoteConfigManager.Instance is { } config) config.OnSatoriFlagsRefreshed -= RefreshOfferState;
    }

    protected override void Start()
    {
        base.Start();
        closeButton?.OnClick.AddListener(ClosePopup);
        if (offerButtonRect is not null) EventManager.OnMenuItemNeedToPositioning.Raise(offerButtonRect, MenuItemEdge.Right, ColumnIndex);
    }

    private void SetSprite(Image? image, string sprite)
    {
        // An empty name means the entry leaves this image alone, so it passes without the warning
        // that an unknown name gets below.
        if (image is null || string.IsNullOrEmpty(sprite)) return;
        if (SpriteLibrary.Current.Contains(sprite))
        {
            image.Sprite = SpriteLibrary.Current.Get(sprite);
            return;
        }

        Log.Warning($"{GameObject.Name}: the seasonal offer names the sprite '{sprite}', which the game does not have; the popup keeps its default.", this);
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) TryRequestForcedPopup();
    }

    // Once a second: the time left in the window, and the button's end with the window.
    private IEnumerator Countdown()
    {
        while (true)
        {
            var remaining = OfferEndTime - OfferClock.UtcNow;
            // The end itself counts as closed, as in the window check. Clearing the field lets
            // UpdateDiscountState start a new countdown if a later flag brings another window.
            if (remaining <= TimeSpan.Zero)
            {
                offerButtonRect?.GameObject.SetActive(false);
                _countdown = null;
                yield break;
            }

            var text = remaining.GetTimeText();
            foreach (var label in offerDurationTexts) label.Value = text;
            // Waits in real time, and the time left is recomputed from the clock on each pass, so
            // late wake-ups do not add up to drift.
            yield return BetterWaitForSeconds.WaitRealtime(1f);
        }
    }
}
