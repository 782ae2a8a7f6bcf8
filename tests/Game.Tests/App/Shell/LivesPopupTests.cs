/*
 * Plays the lives popup inside a running game: a test sets the heart count, calls ShowWithOffers
 * on the main thread, steps frames and reads the popup and pause state back. At zero hearts the
 * registered offers take their turns before the popup, while with hearts left it opens directly.
 * FakeOffer plays the part of an offer and writes to the same _said list as the closing callback,
 * so the list gives the order of events. An offer has to be registered before ShowWithOffers is
 * called, and once shown it holds its turn until its Close runs.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shell;

/// <summary>The lives popup on the whole game: the lives-ran-out offers first, and the refill for coins.</summary>
public sealed class LivesPopupTests : GameFixture
{
    private readonly List<string> _said = new();

    private static HeartPurchasePopup Popup => UIManager.Instance!.HeartPurchasePopup;

    /// <summary>
    /// Rounds up so that the steps cover at least the given time: with a DeltaTime of 1/60, 0.51 s
    /// is 30.6 frames and gives 31.
    /// </summary>
    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.DeltaTime);

    [Fact]
    public void A_coin_refill_of_two_lives_pays_pops_three_hearts_and_closes_a_little_over_a_second_later()
    {
        HeartManager.Hearts.Value = 2;
        CurrencyManager.Coins.Value = 2000;
        var cost = HeartManager.Instance!.HeartCost;
        Host.RunOnMainThread(() => Popup.ShowWithOffers(refilled => _said.Add("closed " + refilled)));
        Host.Step(30);
        Assert.True(Popup.IsVisible);
        // Two of the five slots are lit, so the purchase offers the missing 5 - 2 = 3 hearts.
        Assert.Equal("+3", Popup.coinPurchaseHeartAmountText!.Value);
        Assert.Equal([true, true, false, false, false], Popup.heartSlots.Select(slot => slot.GameObject.ActiveSelf));

        Host.RunOnMainThread(Popup.OnBuyWithCoinButtonClicked);
        Host.Step();
        Assert.Equal(2000 - cost, CurrencyManager.Coins.Value);
        Assert.Equal(5, HeartManager.Hearts.Value);
        Assert.All(Popup.heartSlots, slot => Assert.True(slot.GameObject.ActiveSelf));
        Assert.True(Popup.fullHeartGo!.ActiveSelf);

        // The closing callback has to fall between this step and the next, roughly 1.05 to 1.15 s
        // after the purchase, which leaves the full hearts on screen for a moment.
        Host.Step(Frames(1.05f));
        Assert.Empty(_said);
        Assert.True(Popup.IsVisible);
        Host.Step(Frames(0.1f));
        Assert.Equal(["closed True"], _said);
        // Leaves time for the popup to hide after the callback, and the list is checked again to
        // show that the callback ran once.
        Host.Step(Frames(0.25f));
        Assert.False(Popup.IsVisible);
        Assert.Equal(["closed True"], _said);
    }

    [Fact]
    public void With_lives_left_no_offer_is_asked_and_the_popup_opens()
    {
        HeartManager.Hearts.Value = 3;
        var offer = new FakeOffer(_said, restoresLives: true);
        Host.RunOnMainThread(() => TriggeredOfferPresenter.Register(offer));
        Host.RunOnMainThread(() => Popup.ShowWithOffers(null));
        Host.Step(2);
        // FakeOffer logs its shows and closes, so an empty list means it was not shown, although
        // it was registered and would restore lives.
        Assert.Empty(_said);
        Assert.True(Popup.IsVisible);
    }

    [Theory]
    [InlineData(true, "offer shown|offer closed|closed True", false)]
    [InlineData(false, "offer shown|offer closed|popup", true)]
    public void Out_of_lives_the_offers_go_first_and_the_popup_opens_only_if_lives_are_still_zero(bool restoresLives, string expected, bool popupShown)
    {
        HeartManager.Hearts.Value = 0;
        var offer = new FakeOffer(_said, restoresLives);
        Host.RunOnMainThread(() =>
        {
            TriggeredOfferPresenter.Register(offer);
            Popup.ShowWithOffers(refilled => _said.Add("closed " + refilled));
        });
        // No frame has been stepped yet: the home page and the level must already be held when
        // ShowWithOffers returns, or play could go on behind the offer.
        Assert.True(HomePageCoordinator.Instance!.IsSuspended);
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Host.Step(2);
        Assert.False(Popup.IsVisible);

        // The offer passes false to its callback in both cases, so the expected "closed True"
        // comes from the hearts it restored and not from its answer.
        Host.RunOnMainThread(offer.Close);
        Host.Step(2);
        if (Popup.IsVisible) _said.Add("popup");
        Assert.Equal(expected, string.Join("|", _said));
        Assert.Equal(popupShown, Popup.IsVisible);
        Assert.False(HomePageCoordinator.Instance.IsSuspended);
    }

    [Fact]
    public void An_offer_that_fails_to_show_is_logged_and_the_run_goes_on()
    {
        HeartManager.Hearts.Value = 0;
        Host.RunOnMainThread(() =>
        {
            // This offer throws before it stores its callback, so nothing will ever report its
            // close, and the presenter has to end the turn by itself.
            TriggeredOfferPresenter.Register(new FakeOffer(_said, restoresLives: false) { Fails = true });
            Popup.ShowWithOffers(null);
        });
        Host.Step(2);

        Assert.Contains(Logged, entry => entry.Message.Contains("the offer art is missing", StringComparison.Ordinal));
        Assert.True(Popup.IsVisible);
        Assert.False(HomePageCoordinator.Instance!.IsSuspended);
        Assert.False(TriggeredOfferPresenter.IsPresenting);
    }

    [Fact]
    public void An_offer_that_reports_its_close_twice_ends_its_turn_once()
    {
        HeartManager.Hearts.Value = 0;
        var first = new FakeOffer(_said, restoresLives: false, "first");
        // Registered ahead of the first offer yet expected after it: the turns follow
        // TriggeredOfferOrder, not the order of registration.
        var second = new FakeOffer(_said, restoresLives: false, "second") { Order = MetaScreenType.StarterOffer };
        Host.RunOnMainThread(() =>
        {
            TriggeredOfferPresenter.Register(second);
            TriggeredOfferPresenter.Register(first);
            Popup.ShowWithOffers(null);
            first.Close();
            // The repeated close invokes the first offer's callback again while the second offer
            // is up. If it counted, the second turn would end and the popup would open.
            first.Close();
        });
        Host.Step(2);
        Assert.Equal(["first shown", "first closed", "second shown", "first closed"], _said);
        Assert.True(TriggeredOfferPresenter.IsPresenting);
        Assert.False(Popup.IsVisible);
    }

    private sealed class FakeOffer(List<string> said, bool restoresLives, string name = "offer") : ITriggeredOffer
    {
        private Action<bool>? _onClosed;

        public bool Fails { get; init; }

        public MetaScreenType Order { get; init; } = MetaScreenType.ChainOffer;

        public MetaScreenType TriggeredOfferOrder => Order;

        public bool IsTriggeredOfferEligible(OfferTrigger trigger) => trigger == OfferTrigger.HeartZero;

        public void ShowForTrigger(OfferTrigger trigger, Action<bool> onClosed)
        {
            if (Fails) throw new InvalidOperationException("the offer art is missing");
            said.Add(name + " shown");
            _onClosed = onClosed;
        }

        public void Close()
        {
            said.Add(name + " closed");
            // Hearts are set before the callback runs, so whoever handles the close already sees
            // the new count.
            if (restoresLives) HeartManager.Hearts.Value = 5;
            _onClosed?.Invoke(false);
        }
    }
}
