using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>A pack of the shop's list: its title over one <see cref="PackOffer"/> per element.</summary>
public sealed class ShopPanelPackItem : ShopPanelItemBase
{
    private readonly List<PackOffer> _createdOffers = [];

    public RectTransform? offerPanel { get; set; }

    /// <summary>Makes one offer under the given parent.</summary>
    public Func<RectTransform, PackOffer>? packOffer { get; set; }

    public IReadOnlyList<PackOffer> CreatedOffers => _createdOffers;

    public override void Initialize(ShopPackSO pack)
    {
        base.Initialize(pack);
        if (offerPanel is null || packOffer is null)
        {
            Log.Error($"The pack item {Name} has no place or template for its offers.", this);
            return;
        }

        for (var i = 0; i < pack.packOfferElements.Length; i++)
        {
            var offer = packOffer(offerPanel);
            offer.SetInfo(pack, i);
            _createdOffers.Add(offer);
        }
    }
}
