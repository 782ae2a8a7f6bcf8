using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.SeasonPass;

namespace VoxelVolley.Game.App.Shop;

/// <summary>
/// The shop: one panel for the home canvas's Shop page and for the overlay that opens over a level (or from a
/// popup short of coins) with its own close button, holding the level pause while open. A carousel of bundles
/// snaps to one card at a time over a list of the season pass, the no-ads item, the bundles after it and the coin
/// pack. Every item is built once, from its settings asset; afterwards only their visibility changes, and each
/// refresh is announced so the offers outside the shop refresh too.
/// </summary>
public sealed class ShopPanelController : SingletonBehaviour<ShopPanelController>
{
    private readonly List<ShopPanelItemBase> _allItems = new(16);
    private readonly List<ShopPanelBundleItem> _allCarouselItems = new(8);
    private readonly List<Action> _onClose = [];
    private bool _subscribed;
    private bool _built;
    private bool _offersOnExit;
    private Transform? _shopPopupHome;

    /// <summary>The carousel's bundles, in order.</summary>
    public ShopBundleSO[] carouselBundleSos { get; set; } = [];

    /// <summary>The bundles listed after the no-ads item.</summary>
    public ShopBundleSO[] postNoAdsBundleSos { get; set; } = [];

    public ShopBundleSO? seasonPassBundleSos { get; set; }

    public ShopNoAdsSO? noAdsSo { get; set; }

    /// <summary>The coin pack at the end of the list.</summary>
    public ShopPackSO? gemPackSo { get; set; }

    /// <summary>Makes a carousel card under the carousel's content.</summary>
    public Func<RectTransform, ShopPanelBundleItem>? carouselItemTemplate { get; set; }

    /// <summary>Makes a bundle card of the list.</summary>
    public Func<RectTransform, ShopPanelBundleItem>? listItemTemplate { get; set; }

    public Func<RectTransform, ShopPanelNoAdsItem>? noAdsItemTemplate { get; set; }

    public Func<RectTransform, ShopPanelPackItem>? packItemTemplate { get; set; }

    /// <summary>The panel's visible part, moved above the level screen while open in a level.</summary>
    public RectTransform? shopPopup { get; set; }

    /// <summary>Shown only when the shop opens over a level (or where the Shop page cannot open).</summary>
    public Button? closeButton { get; set; }

    public ScrollRect? scrollRect { get; set; }

    /// <summary>The carousel of bundles, with its page dots.</summary>
    public BundleCarousel? carousel { get; set; }

    /// <summary>Dims the level behind the shop when it opens as an overlay.</summary>
    public GameObject? overlayDim { get; set; }

    public bool IsVisible { get; private set; }

    /// <summary>The open shop was asked to present the shop-exit offers when it closes.</summary>
    public bool PresentsOffersOnExit => _offersOnExit;

    /// <summary>How many close actions wait for the shop to close.</summary>
    public int PendingCloseActions => _onClose.Count;

    public int ActiveCarouselItemIndex => carousel?.ActiveIndex ?? 0;

    public IReadOnlyList<ShopPanelItemBase> AllItems => _allItems;

    /// <summary>The carousel cards shown now, in order.</summary>
    public IReadOnlyList<ShopPanelBundleItem> CarouselItems => carousel?.Items ?? [];

    public ShopPanelBundleItem? StarterBundleItem { get; private set; }

    public ShopPanelBundleItem? SeasonPassBundleItem { get; private set; }

    public ShopPanelNoAdsItem? NoAdsItem { get; private set; }

    public ShopPanelBundleItem? PostNoAdsNoAdsBundleItem { get; private set; }

    public ShopPanelPackItem? GemPackItem { get; private set; }

    /// <summary>
    /// Opens the shop. <paramref name="onClose"/> runs when the shop closes, after the shop-exit offers when
    /// <paramref name="offersOnExit"/> asks for them. An opening while the shop is open keeps the first opening's
    /// offers choice and adds its close action after the earlier ones, so every caller gets its continuation.
    /// </summary>
    public void Show(bool offersOnExit, Action? onClose)
    {
        if (!ZelvConstants.ContentUnfolding.IsShopInitializeAllowed)
        {
            onClose?.Invoke();
            return;
        }

        if (IsVisible)
        {
            if (onClose is not null) _onClose.Add(onClose);
            return;
        }

        if (onClose is not null) _onClose.Add(onClose);
        _offersOnExit = offersOnExit;
        LevelStateManager.Instance?.TrySetGamePaused(true, this);
        var ui = UIManager.Instance;
        var onHome = ui?.CurrentMainCanvas is { Type: MainCanvasType.PreGame };
        IsVisible = true;
        if (onHome)
        {
            // The Shop page opens the shop on the home canvas; where the page is locked, it is an overlay.
            if (ui!.ActivePageType != PageButtonType.Shop) ui.OpenPage(PageButtonType.Shop);
            onHome = ui.ActivePageType == PageButtonType.Shop;
        }

        closeButton?.GameObject.SetActive(!onHome);
        overlayDim?.SetActive(!onHome);
        if (shopPopup is not null && !onHome && PopupManager.Instance is { } popups) shopPopup.SetParent(popups.Transform, worldPositionStays: false);
        shopPopup?.GameObject.SetActive(true);
        if (!onHome) CurrencyPanel.Instance?.SetVisibilityOverPopup(true);
        if (scrollRect is not null)
        {
            scrollRect.StopMovement();
            scrollRect.VerticalNormalizedPosition = 1f;
        }

        carousel?.ResetPosition();
        RemoteConfigManager.Instance?.NoAdsBundleConfig.RefreshBundle();
        PostNoAdsNoAdsBundleItem?.RefreshIfBundleChanged();

        EventManager.CustomZelvEvents.OnShopOpened.Raise();
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
    }

    /// <summary>Closes the shop: the shop-exit offers when the opening asked for them, then every close action in order.</summary>
    public void Hide()
    {
        if (!IsVisible) return;
        var offersOnExit = _offersOnExit;
        shopPopup?.GameObject.SetActive(false);
        IsVisible = false;
        _offersOnExit = false;
        closeButton?.GameObject.SetActive(false);
        if (shopPopup is not null && _shopPopupHome is not null) shopPopup.SetParent(_shopPopupHome, worldPositionStays: false);
        EventManager.CustomZelvEvents.OnShopClosed.Raise();
        LevelStateManager.Instance?.TrySetGamePaused(false, this);
        CurrencyPanel.Instance?.SetVisibilityOverPopup(false);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        var actions = _onClose.ToArray();
        _onClose.Clear();
        Action? onClose = actions.Length == 0 ? null : () =>
        {
            foreach (var action in actions) action();
        };
        if (offersOnExit) TriggeredOfferPresenter.Present(OfferTrigger.ShopExit, onClose);
        else onClose?.Invoke();
    }

    /// <summary>Re-applies the items' visibility rules, then announces the refresh.</summary>
    public void RefreshShopVisibility()
    {
        var rules = RemoteConfigManager.Instance?.OfferPopupConfig;
        SeasonPassBundleItem?.GameObject.SetActive(!SeasonPassController.IsSeasonPassPurchased.Value && SeasonPassController.IsSeasonPassAvailable());
        StarterBundleItem?.GameObject.SetActive(!CloudSaveData.Instance.IsStarterBundlePurchased.Value && rules is not null && ForcedOfferPopupTracker.IsShopUnlocked(rules.starter));
        var noAds = ZelvAdLogicManager.IsNoAds.Value;
        NoAdsItem?.GameObject.SetActive(!noAds && rules is not null && ForcedOfferPopupTracker.IsShopUnlocked(rules.noAds));
        PostNoAdsNoAdsBundleItem?.GameObject.SetActive(!noAds && rules is not null && ForcedOfferPopupTracker.IsShopUnlocked(rules.noAdsBundle));
        carousel?.SetItems(_allCarouselItems.Where(item => item.GameObject.ActiveSelf));
        carousel?.ResetPosition();
        EventManager.OnInitOtherShopItemsOutsideOfShop.Raise();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnPurchaseDelivered += OnPurchaseDelivered;
        EventManager.OnSeasonPassAvailabilityChanged += RefreshShopVisibility;
        if (!ZelvConstants.ContentUnfolding.IsShopInitializeAllowed)
        {
            Enabled = false;
            return;
        }

        _shopPopupHome = shopPopup?.Parent;
        closeButton?.OnClick.AddListener(Hide);
        if (UIManager.Instance is { } ui) ui.OnPageOpened += OnPageOpened;
        if (RemoteConfigManager.Instance is { } config)
        {
            // Without a catalogue nothing is on sale (said once as the store starts); the bundles only show.
            var selling = ShopContentCheck.IsStoreSelling;
            foreach (var flag in new SatoriBundleConfigFlag[] { config.FailProofOfferConfig, config.SuperHardOfferConfig, config.NoAdsBundleConfig })
            {
                flag.Icons = CurrencyArt.Icons();
                flag.ProductCheck = selling ? (product, elements) => ShopContentCheck.ProductProblem(product, elements.Select(element => (element.type, element.amount))) : null;
            }
        }
    }

    protected override void Start()
    {
        shopPopup?.GameObject.SetActive(false);
        closeButton?.GameObject.SetActive(false);
        if (!_built) BuildItems();
        RefreshShopVisibility();
        if (RemoteConfigManager.Instance is { } config) config.OnSatoriFlagsRefreshed += RefreshShopVisibility;
    }

    protected override void OnDestroy()
    {
        if (RemoteConfigManager.Instance is { } config) config.OnSatoriFlagsRefreshed -= RefreshShopVisibility;
        if (UIManager.Instance is { } ui) ui.OnPageOpened -= OnPageOpened;
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnPurchaseDelivered -= OnPurchaseDelivered;
        EventManager.OnSeasonPassAvailabilityChanged -= RefreshShopVisibility;
    }

    private void BuildItems()
    {
        _built = true;
        const string where = "The shop";
        if (carouselItemTemplate is not null && carousel?.Content is { } cards)
        {
            foreach (var bundle in carouselBundleSos.Where(bundle => ShopContentCheck.IsSellable(bundle, where)))
            {
                var item = carouselItemTemplate(cards);
                item.Initialize(bundle);
                _allItems.Add(item);
                _allCarouselItems.Add(item);
                if (bundle.offerType == BundleOfferType.Starter) StarterBundleItem = item;
            }
        }

        if (scrollRect?.Content is not { } list || listItemTemplate is null)
        {
            Log.Error("The shop has no list or card template; it lists no items.", this);
            return;
        }

        if (ShopContentCheck.IsSellable(seasonPassBundleSos, where)) SeasonPassBundleItem = AddListItem(list, seasonPassBundleSos!);
        if (noAdsItemTemplate is not null && ShopContentCheck.IsSellable(noAdsSo, where))
        {
            NoAdsItem = noAdsItemTemplate(list);
            NoAdsItem.Initialize(noAdsSo!);
            _allItems.Add(NoAdsItem);
        }

        foreach (var bundle in postNoAdsBundleSos)
        {
            var shown = bundle;
            if (bundle?.offerType == BundleOfferType.NoAds && RemoteConfigManager.Instance is { } config) shown = config.NoAdsBundleConfig.GetBundle(bundle);
            if (!ShopContentCheck.IsSellable(shown, where)) continue;
            var item = AddListItem(list, shown!);
            if (bundle!.offerType == BundleOfferType.NoAds) PostNoAdsNoAdsBundleItem = item;
        }

        if (packItemTemplate is not null && gemPackSo is not null)
        {
            var pack = gemPackSo;
            var offers = ShopContentCheck.SellableOffers(pack, where);
            if (offers.Length > 0)
            {
                GemPackItem = packItemTemplate(list);
                // The offers that cannot be sold are left out of the asset itself, for every later reader too.
                pack.packOfferElements = offers;
                GemPackItem.Initialize(pack);
                _allItems.Add(GemPackItem);
            }
        }
    }

    private ShopPanelBundleItem AddListItem(RectTransform list, ShopBundleSO bundle)
    {
        var item = listItemTemplate!(list);
        item.Initialize(bundle);
        _allItems.Add(item);
        return item;
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool playAnimation)
    {
        if (type == MainCanvasType.PreGame) RefreshShopVisibility();
    }

    private void OnPurchaseDelivered(string productId) => RefreshShopVisibility();

    private void OnPageOpened(PageButtonType page)
    {
        if (page == PageButtonType.Shop) Show(false, null);
        else if (IsVisible) Hide();
    }
}
