using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.App.Offers;

/// <summary>A free step of the chain offer: one cell per reward, claimed with a tap on its claim button.</summary>
public sealed class FreeOfferButton : OfferButton
{
    private readonly List<BundleOffer> _rewardEntries = [];
    private bool _listening;

    public RectTransform? rewardEntriesParent { get; set; }

    /// <summary>Makes one reward cell under <see cref="rewardEntriesParent"/>.</summary>
    public Func<RectTransform, BundleOffer>? rewardEntryTemplate { get; set; }

    public override IReadOnlyList<ShopBundleSO.BundleOfferDetails> Rewards => Data?.FreeOffer ?? [];

    public override IReadOnlyList<BundleOffer> RewardEntries => _rewardEntries;

    public override void Initialize(ChainOfferData data, BaseChainOfferController controller)
    {
        base.Initialize(data, controller);
        if (rewardEntriesParent is not null && rewardEntryTemplate is not null)
        {
            foreach (var reward in data.FreeOffer)
            {
                var cell = rewardEntryTemplate(rewardEntriesParent);
                cell.Initialize(reward);
                _rewardEntries.Add(cell);
            }
        }

        if (_listening || claimButton is null) return;
        _listening = true;
        claimButton.OnClick.AddListener(OnClaimButtonClicked);
    }

    /// <summary>The claim button: the controller checks the step may be claimed before anything is credited.</summary>
    public void OnClaimButtonClicked() => Controller?.TryClaimFree(this);
}
