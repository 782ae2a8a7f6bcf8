using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// An offer button backed by the shop: its home-screen button shows exactly while the offer is visible, with a
/// discount badge ("25%\nOFF") while a discount applies, and both are refreshed after every shop refresh.
/// </summary>
public abstract class IapOfferButton : BaseOfferButton
{
    /// <summary>The discount label: the percentage over "OFF".</summary>
    public const string DiscountFormat = "{0}%\nOFF";

    /// <summary>How long the popup waits, input blocked, after its home-screen turn comes.</summary>
    public const float PopupDelay = 1f;

    private bool _listening;
    private Tween? _delayedShow;
    private PriceButton? _boundPriceButton;

    public BundleOfferType offerType { get; set; }

    /// <summary>Shown while a discount applies.</summary>
    public GameObject[] discountBadges { get; set; } = [];

    public Text[] discountAmountTexts { get; set; } = [];

    /// <summary>The discount was above 0 at the last refresh.</summary>
    public bool IsDiscountAvailable { get; private set; }

    /// <summary>The discount, in percent.</summary>
    public abstract int DiscountAmount { get; }

    /// <summary>The offer is for this player now.</summary>
    public abstract bool IsOfferVisible { get; }

    /// <summary>Shows the home-screen button exactly while the offer is visible (and the shop may run), with its discount.</summary>
    public void RefreshOfferState()
    {
        if (!ZelvConstants.ContentUnfolding.IsShopInitializeAllowed || !IsOfferVisible)
        {
            offerButtonRect?.GameObject.SetActive(false);
            return;
        }

        offerButtonRect?.GameObject.SetActive(true);
        IsDiscountAvailable = DiscountAmount > 0;
        UpdateDiscountState();
    }

    /// <summary>Every badge shows exactly while a discount applies, its label then saying how much.</summary>
    public virtual void UpdateDiscountState()
    {
        foreach (var badge in discountBadges) badge.SetActive(IsDiscountAvailable);
        if (IsDiscountAvailable) UpdateDiscountAmountText();
    }

    public void UpdateDiscountAmountText()
    {
        var text = string.Format(CultureInfo.InvariantCulture, DiscountFormat, DiscountAmount);
        foreach (var label in discountAmountTexts) label.Value = text;
    }

    /// <summary>Fades the popup in and lets UI input through again (it was held while the popup waited for its turn).</summary>
    public override void ShowPopup()
    {
        _delayedShow?.Kill();
        _delayedShow = null;
        base.ShowPopup();
        // Input was blocked only if the popup waited for its turn: without a blocker there is nothing to allow.
        if (UIInputBlocker.IsInstantiated) UIInputBlocker.Instance.TrySetInputAllowed(true, this);
    }

    /// <summary>The home-screen queue's turn: input is blocked, and the popup opens <see cref="PopupDelay"/> later.</summary>
    protected void ShowPopupAfterDelay()
    {
        UIInputBlocker.Instance.TrySetInputAllowed(false, this);
        _delayedShow?.Kill();
        _delayedShow = Tween.Sequence().AppendInterval(PopupDelay).AppendCallback(ShowPopup).SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>A delivered purchase from <paramref name="priceButton"/> closes the popup and refreshes the offer.</summary>
    protected void ClosesOnPurchase(PriceButton? priceButton)
    {
        if (priceButton is null || ReferenceEquals(priceButton, _boundPriceButton)) return;
        _boundPriceButton = priceButton;
        priceButton.PurchaseFinished += outcome =>
        {
            if (outcome != PurchaseOutcome.Delivered) return;
            ClosePopup();
            RefreshOfferState();
        };
    }

    protected override void OnDestroy()
    {
        if (UIInputBlocker.IsInstantiated) UIInputBlocker.Instance.TrySetInputAllowed(true, this);
    }

    /// <summary>The shop has refreshed its items.</summary>
    protected virtual void OnInitOtherShopItemsOutsideOfShopHandler()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening) return;
        _listening = true;
        EventManager.OnInitOtherShopItemsOutsideOfShop += OnInitOtherShopItemsOutsideOfShopHandler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening) return;
        _listening = false;
        EventManager.OnInitOtherShopItemsOutsideOfShop -= OnInitOtherShopItemsOutsideOfShopHandler;
    }

    protected override void Start()
    {
        base.Start();
        RefreshOfferState();
    }
}
