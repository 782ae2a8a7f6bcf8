/*
 * Plays the part of an offer in the presenter's tests: ShowForTrigger logs the name and holds the
 * callback until a test calls Close. The log is the test's own list, so lines from several offers
 * and callbacks keep their relative order.
 */
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Tests.App.Offers;

/// <summary>An offer of a triggered run that says when it shows and closes when told to.</summary>
internal sealed class StubOffer(string name, MetaScreenType order, List<string> said) : ITriggeredOffer
{
    private Action<bool>? _onClosed;

    public OfferTrigger? Only { get; init; }

    public bool Eligible { get; init; } = true;

    public MetaScreenType TriggeredOfferOrder => order;

    public bool IsTriggeredOfferEligible(OfferTrigger trigger) => Eligible && (Only is null || Only == trigger);

    public void ShowForTrigger(OfferTrigger trigger, Action<bool> onClosed)
    {
        Assert.Null(_onClosed);
        _onClosed = onClosed;
        said.Add(name + " shown");
    }

    public void Close() => Close(false);

    public void Close(bool endSequence)
    {
        var closed = _onClosed!;
        // Cleared before the call, so that a callback which shows this offer again at once still
        // passes the null check in ShowForTrigger.
        _onClosed = null;
        closed(endSequence);
    }
}
