namespace VoxelVolley.Game.App.Offers;

/// <summary>The chain offer's steps side by side, each step's rewards in a grid sized by their number.</summary>
public sealed class LinkedChainOfferController : BaseChainOfferController
{
    public override OfferButton? InstantiateOfferButton(int order, int offerIndex)
    {
        var button = base.InstantiateOfferButton(order, offerIndex);
        if (button is ILinkedOfferButton { RewardEntriesGridLayout: { } grid }) grid.CellSize = ILinkedOfferButton.CellSize(button.Rewards.Count);
        return button;
    }
}
