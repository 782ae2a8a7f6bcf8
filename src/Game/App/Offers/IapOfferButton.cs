using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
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

    private bool _listening;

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
