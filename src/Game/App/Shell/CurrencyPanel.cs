using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The coin counter of the level screen as a button that opens the shop. Other screens ask it to rise above the
/// popups for a moment (coins flying in, or a shake when coins are short), and the shop asks it to stay above the
/// popup layer while the shop is open over a level.
/// </summary>
public sealed class CurrencyPanel : SingletonBehaviour<CurrencyPanel>
{
    /// <summary>The sorting order that draws the panel above the popup layer.</summary>
    public const int OverPopupSortingOrder = ShellArt.PopupOrder + 2;

    private bool subscribed;
    private Sequence? visibilitySequence;
    private bool isOverPopup;
    private bool isLifted;

    public Button? coinButton { get; set; }

    public GameObject? coinButtonAddIcon { get; set; }

    /// <summary>The coin button's own canvas; its sorting override lifts the button above popups, for a moment or while the shop is open over a level.</summary>
    public Canvas? coinButtonCanvas { get; set; }

    public void OnCoinButtonClicked()
    {
        if (ShopPanelController.Instance is { } shop) shop.Show(offersOnExit: false, onClose: null);
        else Log.Error("There is no shop for the coin button to open.", this);
    }

    /// <summary>True draws the panel over the popup layer; false puts it back among the screens.</summary>
    public void SetVisibilityOverPopup(bool isVisible)
    {
        isOverPopup = isVisible;
        ApplySorting();
    }

    /// <summary>Lifts the coin button above popups (with a warning shake when asked) or drops it back; other targets are not this panel's.</summary>
    public void OnCurrencyObjectNeedToVisibleHandler(ParticleTargetPos target, bool isVisible, bool isWarning)
    {
        if (target != ParticleTargetPos.CoinPos || coinButton is null) return;
        var button = coinButton.Transform;
        SetLifted(isVisible);
        visibilitySequence?.Kill();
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

        visibilitySequence = sequence.SetUpdate(true).SetLink(GameObject);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        coinButtonAddIcon?.SetActive(ZelvConstants.ContentUnfolding.IsShopInitializeAllowed);
        subscribed = true;
        EventManager.OnCurrencyObjectNeedToVisible += OnCurrencyObjectNeedToVisibleHandler;
    }

    protected override void Start() => coinButton?.OnClick.AddListener(OnCoinButtonClicked);

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        EventManager.OnCurrencyObjectNeedToVisible -= OnCurrencyObjectNeedToVisibleHandler;
    }

    private void SetLifted(bool lifted)
    {
        isLifted = lifted;
        ApplySorting();
    }

    private void ApplySorting()
    {
        if (coinButtonCanvas is null) return;
        coinButtonCanvas.OverrideSorting = isLifted || isOverPopup;
        coinButtonCanvas.SortingOrder = OverPopupSortingOrder;
    }
}
