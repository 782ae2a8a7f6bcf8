using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.SeasonPass;

namespace VoxelVolley.Game.App.Shop;

/// <summary>
/// The shop, a scene manager: a panel of bundle cards built once from their assets when the shop starts. In a
/// level (or from a popup that needs coins) it opens above the level with its own close button and holds the level
/// pause while open. Every refresh of its items is announced, so offers shown outside the shop refresh too.
/// </summary>
public sealed class ShopPanelController : SingletonBehaviour<ShopPanelController>
{
    private readonly List<ShopPanelBundleItem> _allItems = new(16);
    private bool _subscribed;
    private bool _built;
    private bool _offersOnExit;
    private Action? _onClose;

    /// <summary>The bundles listed, in order.</summary>
    public ShopBundleSO[] listBundleSos { get; set; } = [];

    /// <summary>The season-pass bundle, listed first while the pass runs and is not owned.</summary>
    public ShopBundleSO? seasonPassBundleSo { get; set; }

    /// <summary>Makes one bundle card under the given parent.</summary>
    public Func<RectTransform, ShopPanelBundleItem>? itemTemplate { get; set; }

    /// <summary>The panel's visible part, moved above the level screen while open in a level.</summary>
    public RectTransform? shopPopup { get; set; }

    public RectTransform? listContent { get; set; }

    public Button? closeButton { get; set; }

    public bool IsVisible { get; private set; }

    /// <summary>The open shop was asked to present the shop-exit offers when it closes.</summary>
    public bool PresentsOffersOnExit => _offersOnExit;

    public IReadOnlyList<ShopPanelBundleItem> AllItems => _allItems;

    public ShopPanelBundleItem? SeasonPassBundleItem { get; private set; }

    /// <summary>
    /// Opens the shop. <paramref name="onClose"/> runs when this opening closes; <paramref name="offersOnExit"/> is
    /// kept for the offers that may follow the close. An opening while the shop is open keeps the first one's.
    /// </summary>
    public void Show(bool offersOnExit, Action? onClose)
    {
        if (!ZelvConstants.ContentUnfolding.IsShopInitializeAllowed)
        {
            onClose?.Invoke();
            return;
        }

        if (IsVisible) return;
        this._onClose = onClose;
        this._offersOnExit = offersOnExit;
        LevelStateManager.Instance?.TrySetGamePaused(true, this);
        var inLevel = UIManager.Instance?.CurrentMainCanvas is not { Type: MainCanvasType.PreGame };
        closeButton?.GameObject.SetActive(inLevel);
        if (shopPopup is not null && inLevel && PopupManager.Instance is { } popups) shopPopup.SetParent(popups.Transform, worldPositionStays: false);
        shopPopup?.GameObject.SetActive(true);
        IsVisible = true;
        if (inLevel) CurrencyPanel.Instance?.SetVisibilityOverPopup(true);
        if (listContent is not null) listContent.SetAnchoredPosY(0f);
        EventManager.CustomZelvEvents.OnShopOpened.Raise();
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
    }

    /// <summary>Closes the shop and runs the opening's close action.</summary>
    public void Hide()
    {
        if (!IsVisible) return;
        shopPopup?.GameObject.SetActive(false);
        IsVisible = false;
        _offersOnExit = false;
        closeButton?.GameObject.SetActive(false);
        if (shopPopup is not null) shopPopup.SetParent(Transform, worldPositionStays: false);
        EventManager.CustomZelvEvents.OnShopClosed.Raise();
        LevelStateManager.Instance?.TrySetGamePaused(false, this);
        CurrencyPanel.Instance?.SetVisibilityOverPopup(false);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }

    /// <summary>Re-applies the items' visibility rules, then announces the refresh.</summary>
    public void RefreshShopVisibility()
    {
        SeasonPassBundleItem?.GameObject.SetActive(!SeasonPassController.IsSeasonPassPurchased.Value && SeasonPassController.IsSeasonPassAvailable());
        EventManager.OnInitOtherShopItemsOutsideOfShop.Raise();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        if (!ZelvConstants.ContentUnfolding.IsShopInitializeAllowed)
        {
            Enabled = false;
            return;
        }

        closeButton?.OnClick.AddListener(Hide);
        if (RemoteConfigManager.Instance is { } config)
        {
            foreach (var flag in new SatoriBundleConfigFlag[] { config.FailProofOfferConfig, config.SuperHardOfferConfig, config.NoAdsBundleConfig }) flag.Icons = CurrencyArt.Icons();
        }
    }

    protected override void Start()
    {
        shopPopup?.GameObject.SetActive(false);
        if (!_built) BuildItems();
        RefreshShopVisibility();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
    }

    private void BuildItems()
    {
        _built = true;
        if (listContent is null || itemTemplate is null)
        {
            Log.Error("The shop has no list or card template; it shows no items.", this);
            return;
        }

        if (seasonPassBundleSo is not null) SeasonPassBundleItem = AddItem(seasonPassBundleSo);
        foreach (var bundle in listBundleSos) AddItem(bundle);
    }

    private ShopPanelBundleItem AddItem(ShopBundleSO bundle)
    {
        var item = itemTemplate!(listContent!);
        item.Initialize(bundle);
        _allItems.Add(item);
        return item;
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool playAnimation)
    {
        if (type == MainCanvasType.PreGame) RefreshShopVisibility();
    }
}
