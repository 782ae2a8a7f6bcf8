using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Home;

/// <summary>
/// The strip at the top of the screen with the player's coins and lives: the coin button opens the shop, the heart
/// button (on the home screen only, from the home-screen level on) shows the lives, the time to the next one or
/// "Full", and opens the lives popup. Other screens ask it to lift the coin button above the popups for a moment
/// (coins flying in, or a shake when coins are short), and the shop asks it to draw the whole panel over the popup
/// layer while the shop is open over a level.
/// </summary>
public sealed class CurrencyPanel : SingletonBehaviour<CurrencyPanel>
{
    /// <summary>The sorting order that draws the panel above the popup layer.</summary>
    public const int OverPopupSortingOrder = ShellArt.PopupOrder + 2;

    /// <summary>The heart button follows a canvas change this long after it (real time).</summary>
    public const float VisibilityRefreshDelay = 0.1f;

    public const string FullText = "Full";

    private bool _subscribed;
    private bool _started;
    private Sequence? _visibilitySequence;
    private Sequence? _visibilityRefresh;
    private bool _isOverPopup;
    private bool _isLifted;

    public Button? coinButton { get; set; }

    public GameObject? coinButtonAddIcon { get; set; }

    /// <summary>The coin button's own canvas; its sorting override lifts the button above popups for a moment.</summary>
    public Canvas? coinButtonCanvas { get; set; }

    /// <summary>The whole panel's canvas; its sorting override draws the panel over the popup layer while the shop is open over a level.</summary>
    public Canvas? panelCanvas { get; set; }

    public Button? heartButton { get; set; }

    public GameObject? heartButtonAddIcon { get; set; }

    public Text? heartCountText { get; set; }

    public Text? heartRemainingTimeText { get; set; }

    public Image? heartIcon { get; set; }

    public Sprite? heartNormalSprite { get; set; }

    public Sprite? heartInfiniteSprite { get; set; }

    public void OnCoinButtonClicked()
    {
        if (ShopPanelController.Instance is { } shop) shop.Show(offersOnExit: false, onClose: null);
        else Log.Error("There is no shop for the coin button to open.", this);
    }

    public void OnHeartButtonClicked()
    {
        if (UIManager.Instance?.HeartPurchasePopup is { } lives) lives.ShowWithOffers(null);
        else Log.Error("There is no lives popup for the heart button to open.", this);
    }

    /// <summary>The lives count, or the infinite heart with no count; the plus badge while a life is missing.</summary>
    public void RefreshHeartCount()
    {
        var lives = HeartManager.Hearts;
        if (lives.IsInfinite)
        {
            heartButtonAddIcon?.SetActive(false);
            if (heartIcon is not null) heartIcon.Sprite = heartInfiniteSprite;
            heartCountText.SetValue(string.Empty);
            return;
        }

        heartButtonAddIcon?.SetActive(lives.Value < lives.MaxValue);
        if (heartIcon is not null) heartIcon.Sprite = heartNormalSprite;
        heartCountText.SetValue(string.Format(CultureInfo.InvariantCulture, "{0}", lives.Value));
    }

    /// <summary>What remains of infinite lives, "Full", or the time to the next life; nothing while the heart button is hidden.</summary>
    public void RefreshHeartRemainingTime()
    {
        if (heartButton is null || !heartButton.GameObject.ActiveSelf) return;
        var lives = HeartManager.Hearts;
        if (lives.IsInfinite) heartRemainingTimeText.SetValue(CountdownText.HoursWhenLong(lives.RemainingSecondsOfInfinity));
        else if (lives.Value >= lives.MaxValue) heartRemainingTimeText.SetValue(FullText);
        else heartRemainingTimeText.SetValue(CountdownText.MinutesSeconds(lives.RemainingSecondsToRefill));
    }

    /// <summary>A little after a canvas change, from the home-screen level on: the heart button shows on the home canvas only.</summary>
    public void RefreshButtonsVisibility(MainCanvasType type)
    {
        _visibilityRefresh?.Kill();
        _visibilityRefresh = Tween.Sequence().AppendInterval(VisibilityRefreshDelay).AppendCallback(() =>
        {
            if (!GameManager.IsMainMenuActive || heartButton is null) return;
            var shown = type == MainCanvasType.PreGame;
            heartButton.GameObject.SetActive(shown);
            if (shown) RefreshHeartRemainingTime();
        }).SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>True draws the whole panel over the popup layer; false puts it back among the screens.</summary>
    public void SetVisibilityOverPopup(bool isVisible)
    {
        _isOverPopup = isVisible;
        if (panelCanvas is not null)
        {
            panelCanvas.OverrideSorting = isVisible;
            panelCanvas.SortingOrder = OverPopupSortingOrder;
        }

        ApplyCoinSorting();
    }

    /// <summary>Lifts the coin button above popups (with a warning shake when asked) or drops it back; other targets are not this panel's.</summary>
    public void OnCurrencyObjectNeedToVisibleHandler(ParticleTargetPos target, bool isVisible, bool isWarning)
    {
        if (target != ParticleTargetPos.CoinPos || coinButton is null) return;
        var button = coinButton.Transform;
        SetLifted(isVisible);
        _visibilitySequence?.Kill();
        var sequence = Tween.Sequence();
        if (isVisible)
        {
            button.LocalScale = System.Numerics.Vector3.Zero;
            sequence.Append(button.ScaleTo(1f, 0.2f));
            if (isWarning)
            {
                sequence.AppendCallback(static () =>
                {
                    AudioManager.Instance?.PlaySfx(SoundType.Warning);
                    VibrationManager.VibrateWarning();
                });
                sequence.Append(button.ShakePosition(0.5f, 15f, 10, 90f));
                sequence.AppendInterval(1f);
                sequence.Append(button.ScaleTo(0f, 0.2f));
                sequence.AppendCallback(() => SetLifted(false));
                sequence.Append(button.ScaleTo(1f, 0.2f));
            }
        }
        else
        {
            if (isWarning) sequence.Append(button.ScaleTo(0f, 0.2f));
            sequence.AppendCallback(() => SetLifted(false));
            sequence.Append(button.ScaleTo(1f, 0.2f));
        }

        _visibilitySequence = sequence.SetUpdate(true).SetLink(GameObject);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        coinButtonAddIcon?.SetActive(ZelvConstants.ContentUnfolding.IsShopInitializeAllowed);
        heartButton?.GameObject.SetActive(GameManager.IsMainMenuActive);
        _subscribed = true;
        EventManager.OnCurrencyObjectNeedToVisible += OnCurrencyObjectNeedToVisibleHandler;
    }

    protected override void Start()
    {
        if (_started || !_subscribed) return;
        _started = true;
        coinButton?.OnClick.AddListener(OnCoinButtonClicked);
        heartButton?.OnClick.AddListener(OnHeartButtonClicked);
        var lives = HeartManager.Hearts;
        lives.OnValueChanged += OnLivesChanged;
        lives.OnRefillTimerChanged += OnLivesTimerChanged;
        lives.OnInfinityTimerChanged += OnLivesTimerChanged;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        if (CurrencyManager.Instance is { } currencies) currencies.Jewel.OnValueChanged += OnJewelChanged;
        RefreshHeartCount();
        RefreshHeartRemainingTime();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnCurrencyObjectNeedToVisible -= OnCurrencyObjectNeedToVisibleHandler;
        if (!_started) return;
        var lives = HeartManager.Hearts;
        lives.OnValueChanged -= OnLivesChanged;
        lives.OnRefillTimerChanged -= OnLivesTimerChanged;
        lives.OnInfinityTimerChanged -= OnLivesTimerChanged;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        if (CurrencyManager.Instance is { } currencies) currencies.Jewel.OnValueChanged -= OnJewelChanged;
    }

    private void OnLivesChanged(long value)
    {
        RefreshHeartCount();
        RefreshHeartRemainingTime();
    }

    private void OnLivesTimerChanged(long seconds) => RefreshHeartRemainingTime();

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool animated) => RefreshButtonsVisibility(type);

    private void OnJewelChanged(long value) => RefreshButtonsVisibility(UIManager.Instance?.CurrentMainCanvas?.Type ?? MainCanvasType.InGameCore);

    private void SetLifted(bool lifted)
    {
        _isLifted = lifted;
        ApplyCoinSorting();
    }

    private void ApplyCoinSorting()
    {
        if (coinButtonCanvas is null) return;
        coinButtonCanvas.OverrideSorting = _isLifted || _isOverPopup;
        coinButtonCanvas.SortingOrder = OverPopupSortingOrder;
    }
}
