using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// The offer for very hard and nightmare levels: a bundle popup that the play button shows on due checks before
/// the level starts, at most a remotely set number of times per level and on every n-th check.
/// </summary>
public sealed class SuperHardOffer : Behaviour
{
    private bool _subscribed;
    private Action? _onClosed;
    private long _trackedLevel;
    private int _opportunityCount;
    private int _shownCount;

    public ShopBundleSO? bundleSo { get; set; }

    public ShopBundleOfferController? offerController { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public Button? closeButton { get; set; }

    public bool isOfferInit { get; private set; }

    public bool isPopupActive { get; private set; }

    private static SatoriSuperHardOfferConfigFlag? Config => RemoteConfigManager.Instance?.SuperHardOfferConfig;

    /// <summary>The play button's chance for the offer: shown when it is due on the play button, otherwise <paramref name="onClosed"/> runs at once.</summary>
    public void ShowOnPlayButton(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (Config is { runOnPlayButton: true } && IsDue()) Show(onClosed);
        else onClosed();
    }

    /// <summary>
    /// Due from the enabled level on a very hard or nightmare level, within the per-level limit, on every
    /// <c>mod</c>-th check of the level (the first included). Each due check counts.
    /// </summary>
    public bool IsDue()
    {
        if (Config is not { } config) return false;
        var level = LevelManager.LevelNumber.Value;
        if (level < config.enabledLevel) return false;
        if (LevelManager.Instance?.CurrentLevel?.Difficulty is not (LevelDifficulty.VeryHard or LevelDifficulty.Nightmare)) return false;
        if (_trackedLevel != level)
        {
            _opportunityCount = 0;
            _shownCount = 0;
            _trackedLevel = level;
        }

        if (config.limit >= 0 && _shownCount >= config.limit) return false;
        if (config.mod <= 0) return false;
        var prior = _opportunityCount;
        _opportunityCount = prior + 1;
        return prior % config.mod == 0;
    }

    public void Show(Action? onClosed)
    {
        this._onClosed = onClosed;
        isPopupActive = true;
        _shownCount++;
        if (canvasGroup is not null)
        {
            canvasGroup.GameObject.SetActive(true);
            canvasGroup.SetVisibility(true).BlockInputDuringAnimation();
        }

        EventManager.OnAnyPopupUpdate.Raise(true);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
    }

    public void Hide()
    {
        isPopupActive = false;
        if (canvasGroup is not null)
        {
            var group = canvasGroup;
            group.SetVisibility(false, () => group.GameObject.SetActive(false)).BlockInputDuringAnimation();
        }

        EventManager.OnAnyPopupUpdate.Raise(false);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    protected override void Awake()
    {
        _subscribed = true;
        EventManager.OnInitOtherShopItemsOutsideOfShop += OnInitOtherShopItemsOutsideOfShop;
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Hide);
        if (!isPopupActive) canvasGroup?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnInitOtherShopItemsOutsideOfShop -= OnInitOtherShopItemsOutsideOfShop;
    }

    private void OnInitOtherShopItemsOutsideOfShop()
    {
        if (isOfferInit || offerController is null || bundleSo is null) return;
        offerController.Initialize(Config?.GetBundle(bundleSo) ?? bundleSo);
        isOfferInit = true;
    }
}
