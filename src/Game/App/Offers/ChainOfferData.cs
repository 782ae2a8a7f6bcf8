using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.App.Offers;

/// <summary>One step of the chain offer: paid when it names a bundle, otherwise free with its rewards.</summary>
public sealed class ChainOfferData
{
    /// <summary>The settings name of the step's bundle (content/settings/NAME.json); empty for a free step.</summary>
    public string PaidOffer = string.Empty;

    /// <summary>The rewards of a free step.</summary>
    public ShopBundleSO.BundleOfferDetails[] FreeOffer = [];

    public bool IsPaid => !string.IsNullOrEmpty(PaidOffer);

    /// <summary>The step's bundle, or null for a free step.</summary>
    public ShopBundleSO? PaidBundle => IsPaid ? Resources.Load<ShopBundleSO>(PaidOffer) : null;
}
