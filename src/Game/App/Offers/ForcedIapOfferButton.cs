using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// A shop-backed offer of the home screen's right column whose popup also opens by itself: on home arrivals by
/// its pacing rule (<see cref="ForcedOfferPopupTracker"/>), through the home-screen queue, one second after its
/// turn comes; and in the runs of triggered offers its rule takes part in. The no-ads offer, the no-ads bundle and
/// the starter bundle are its kinds. A purchase from its popup closes the popup.
/// </summary>
public abstract class ForcedIapOfferButton : IapOfferButton
{
    private bool _listening;
    private object? _checked;
    private object? _checkedContents;
    private bool _isSellable;

    /// <summary>Where the popup holds its bundle view.</summary>
    public RectTransform? contentArea { get; set; }

    /// <summary>Makes the popup's bundle view under <see cref="contentArea"/>.</summary>
    public Func<RectTransform, MainScreenBundleOfferItem>? mainScreenBundleOfferItem { get; set; }

    /// <summary>The popup's bundle view, once made.</summary>
    public MainScreenBundleOfferItem? spawnedMainScreenItem { get; private set; }

    /// <summary>The popup's close button.</summary>
    public Button? closeButton { get; set; }

    public ForcedOfferPopupTracker? forcedPopupTracker { get; private set; }

    /// <summary>The kind's place in the home-screen queue and in triggered runs.</summary>
    public abstract MetaScreenType Type { get; }

    /// <summary>The kind's place in the right column.</summary>
    public abstract int ColumnIndex { get; }

    public override MetaScreenType TriggeredOfferOrder => Type;

    /// <summary>The kind's pacing rule, or null without the remote configuration.</summary>
    public OfferPopupRule? Rule => RemoteConfigManager.Instance?.OfferPopupConfig is { } config ? RuleOf(config) : null;

    /// <summary>The rule shows the offer on the home screen at the player's level.</summary>
    protected bool IsHomeUnlocked => Rule is { } rule && ForcedOfferPopupTracker.IsHomeUnlocked(rule);

    protected abstract string TrackerKey { get; }

    protected abstract string OfferKey { get; }

    /// <summary>The analytics event raised when the popup opens, if any.</summary>
    protected virtual GameAction? PopupShownEvent => null;

    public override bool IsTriggeredOfferEligible(OfferTrigger trigger) => IsOfferVisible && Rule is { } rule && rule.RunsOn(trigger);

    /// <summary>
    /// On a home arrival (the session start's or a later one) asks the home-screen queue for the popup when the
    /// offer is visible and its rule says so.
    /// </summary>
    public void TryRequestForcedPopup(bool isSessionStart)
    {
        if (!IsOfferVisible || Rule is not { } rule || forcedPopupTracker is not { } tracker) return;
        if (!tracker.ShouldRequestOnMainMenuArrival(rule, isSessionStart)) return;
        HomePageCoordinator.Instance?.Request(Type, ShowForced);
    }

    public override void ShowPopup()
    {
        PopupShownEvent?.Raise();
        BeforeShowPopup();
        base.ShowPopup();
    }

    protected abstract OfferPopupRule RuleOf(SatoriOfferPopupConfigFlag config);

    /// <summary>The kind's step before the popup fades in.</summary>
    protected virtual void BeforeShowPopup()
    {
    }

    /// <summary>Whether the store can sell <paramref name="bundle"/> as it is; checked (and a problem logged) once per contents.</summary>
    protected bool IsSellable(ShopBundleSO? bundle)
    {
        if (bundle is null) return false;
        if (ReferenceEquals(_checked, bundle) && ReferenceEquals(_checkedContents, bundle.bundleOfferElements)) return _isSellable;
        _checked = bundle;
        _checkedContents = bundle.bundleOfferElements;
        return _isSellable = ShopContentCheck.IsSellable(bundle, GameObject.Name);
    }

    /// <summary>Whether the store can sell the no-ads item; checked (and a problem logged) once.</summary>
    protected bool IsSellable(ShopNoAdsSO? noAds)
    {
        if (noAds is null) return false;
        if (ReferenceEquals(_checked, noAds)) return _isSellable;
        _checked = noAds;
        return _isSellable = ShopContentCheck.IsSellable(noAds, GameObject.Name);
    }

    /// <summary>Makes the popup's bundle view of <paramref name="bundle"/> once; a purchase from it closes the popup.</summary>
    protected void SpawnBundleView(ShopBundleSO bundle)
    {
        if (spawnedMainScreenItem is not null || contentArea is null || mainScreenBundleOfferItem is null) return;
        spawnedMainScreenItem = mainScreenBundleOfferItem(contentArea);
        spawnedMainScreenItem.Initialize(bundle);
        ClosesOnPurchase(spawnedMainScreenItem.offerController?.PriceButton);
    }

    protected override void HidePopup() => HomePageCoordinator.Instance?.NotifyClosed(Type);

    protected override void Awake()
    {
        forcedPopupTracker = new ForcedOfferPopupTracker(TrackerKey, OfferKey);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening) return;
        _listening = true;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening) return;
        _listening = false;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    protected override void Start()
    {
        base.Start();
        closeButton?.OnClick.AddListener(ClosePopup);
        if (offerButtonRect is not null) EventManager.OnMenuItemNeedToPositioning.Raise(offerButtonRect, MenuItemEdge.Right, ColumnIndex);
        TryRequestForcedPopup(isSessionStart: true);
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) TryRequestForcedPopup(isSessionStart: false);
    }

    // The home-screen queue's turn: counted as shown now, the popup a second later with input blocked meanwhile.
    private void ShowForced()
    {
        forcedPopupTracker?.MarkShown();
        ShowPopupAfterDelay();
    }
}
