using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>
/// The pay button of a bundle: a fixed prefix followed by the price it is given. This build has no store, so a tap
/// buys nothing and says so in the log.
/// </summary>
public sealed class PriceButton : Behaviour
{
    private bool _bound;

    public Button? Button { get; set; }

    public Text? Label { get; set; }

    public string Prefix { get; set; } = string.Empty;

    public string ProductId { get; private set; } = string.Empty;

    public void Bind(ShopBundleSO bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ProductId = bundle.productId;
        if (Label is not null) Label.Value = Prefix + bundle.priceText;
        if (_bound || Button is null) return;
        _bound = true;
        Button.OnClick.AddListener(OnClicked);
    }

    private void OnClicked() => Log.Warning($"There is no store on this build; the product \"{ProductId}\" cannot be bought.", this);
}
