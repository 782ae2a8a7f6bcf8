using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop;

/// <summary>
/// The pay button of a bundle, pack or offer: a fixed prefix followed by the price the store gives for its
/// product, and under it, on a store that takes no money, a plain note that the purchase is a test. A tap buys the
/// product through <see cref="StoreManager"/>; a product the store does not sell leaves the button disabled.
/// </summary>
public sealed class PriceButton : Behaviour
{
    public const string TestNote = "TEST PURCHASE";

    public const string UnavailableText = "Unavailable";

    private bool _listening;

    public Button? Button { get; set; }

    public Text? Label { get; set; }

    /// <summary>The line under the price that says a purchase is a test; hidden on a real store.</summary>
    public Text? Note { get; set; }

    public string Prefix { get; set; } = string.Empty;

    public string ProductId { get; private set; } = string.Empty;

    /// <summary>What is being sold, for the analytics of a tap.</summary>
    public string ProductName { get; private set; } = string.Empty;

    /// <summary>A purchase started here has ended.</summary>
    public event Action<PurchaseOutcome>? PurchaseFinished;

    public void Bind(ShopBundleSO bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Bind(bundle.productId, bundle.title);
    }

    /// <summary>Shows the store's price of <paramref name="productId"/> and buys it on a tap.</summary>
    public void Bind(string productId, string productName)
    {
        ProductId = productId ?? string.Empty;
        ProductName = productName ?? string.Empty;
        var store = StoreManager.Instance;
        var product = store?.FindProduct(ProductId);
        if (Label is not null) Label.Value = product is null ? UnavailableText : Prefix + product.PriceText;
        if (Note is not null)
        {
            Note.Value = TestNote;
            Note.GameObject.SetActive(product is not null && store!.Store.IsTestStore);
        }

        if (Button is not null)
        {
            Button.Interactable = product is not null;
            if (!_listening)
            {
                _listening = true;
                Button.OnClick.AddListener(OnClicked);
            }
        }
    }

    private void OnClicked()
    {
        if (StoreManager.Instance is not { } store || store.FindProduct(ProductId) is null)
        {
            Log.Warning($"The product '{ProductId}' is not on sale.", this);
            return;
        }

        EventManager.CustomZelvEvents.OnShopOfferTapped.Raise(ProductId, ProductName);
        store.Purchase(ProductId, outcome => PurchaseFinished?.Invoke(outcome));
    }
}
