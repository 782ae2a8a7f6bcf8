using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Offers;

/// <summary>The chain offer's steps one above the other, each made after the last taking the next of a few backgrounds.</summary>
public sealed class SequentialChainOfferController : BaseChainOfferController
{
    public Sprite[] offerButtonBackgrounds { get; set; } = [];

    /// <summary>How many steps this look has made; it goes on across rebuilds.</summary>
    public int lastOfferButtonOrder { get; private set; }

    public override OfferButton? InstantiateOfferButton(int order, int offerIndex)
    {
        var button = base.InstantiateOfferButton(order, offerIndex);
        if (button is null) return null;
        lastOfferButtonOrder++;
        if (button is ISequentialOfferButton { Background: { } background } && offerButtonBackgrounds.Length > 0)
        {
            background.Sprite = offerButtonBackgrounds[lastOfferButtonOrder % offerButtonBackgrounds.Length];
        }

        return button;
    }
}
