using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>An offer that can take part in a run of triggered offers (leaving the shop, running out of lives).</summary>
public interface ITriggeredOffer
{
    /// <summary>Shows the offer; <paramref name="onClosed"/> is called once it has closed, true to end the whole run.</summary>
    void ShowForTrigger(OfferTrigger trigger, Action<bool> onClosed);

    bool IsTriggeredOfferEligible(OfferTrigger trigger);

    /// <summary>Where the offer stands in a run: lower shows first.</summary>
    MetaScreenType TriggeredOfferOrder { get; }
}
