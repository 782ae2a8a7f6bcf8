/*
 * Drives TriggeredOfferPresenter on a headless game and checks the order in which offers show,
 * callbacks run and the home queue drains. Offer registers a stub with the presenter, Present
 * starts a run, and closing the stub that is up moves the run on. Stubs and callbacks write to the
 * one list _said, so a single comparison proves a whole sequence. xUnit builds a new instance for
 * each test case, so a case starts with its own game and an empty list, and Dispose ends that
 * game.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Offers;

/// <summary>The runs of offers that follow the shop's close or an empty lives counter, on the home screen of a level-12 player.</summary>
public sealed class TriggeredOfferPresenterTests : IDisposable
{
    private readonly List<string> _said = [];
    private readonly GameFixture _game = new(new GameBootOptions { Preferences = Level12() });

    [Fact]
    public void A_run_shows_the_eligible_offers_one_at_a_time_in_order_then_calls_back_and_lets_the_home_queue_drain()
    {
        // The starter offer is registered first yet expected last, so the sequence follows the
        // offers' order values and not registration. The two no-ads offers tie and are expected in
        // the order they were registered.
        var starter = Offer("starter", MetaScreenType.StarterOffer);
        var noAds = Offer("no-ads", MetaScreenType.NoAdsOffer);
        var second = Offer("second no-ads", MetaScreenType.NoAdsOffer);
        Offer("not eligible", MetaScreenType.ChainOffer, eligible: false);
        // Both requests go in one main-thread action with the run first, so the home screen
        // request joins a queue that is already held back.
        Run(() =>
        {
            TriggeredOfferPresenter.Present(OfferTrigger.ShopExit, () => _said.Add("completed"));
            HomePageCoordinator.Instance!.Request(MetaScreenType.DailyDelivery, () => _said.Add("home screen"));
        });
        // These frames give the home queue its chance to run; the list still holding one line
        // shows that it waits.
        _game.Host.Step(3);
        Assert.Equal(["no-ads shown"], _said);
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Assert.True(HomePageCoordinator.Instance!.IsSuspended);

        Run(noAds.Close);
        Run(second.Close);
        Assert.True(LevelStateManager.Instance.IsPaused);
        Run(starter.Close);
        _game.Host.Step(3);

        Assert.Equal(["no-ads shown", "second no-ads shown", "starter shown", "completed", "home screen"], _said);
        Assert.False(LevelStateManager.Instance.IsPaused);
        Assert.False(HomePageCoordinator.Instance.IsSuspended);
    }

    [Fact]
    public void A_request_during_a_run_waits_for_it_and_keeps_both_callbacks()
    {
        // Each offer answers a single trigger, so a ShopExit request can gather only the no-ads
        // offer and a HeartZero request only the chain offer.
        var noAds = Offer("no-ads", MetaScreenType.NoAdsOffer, OfferTrigger.ShopExit);
        var chain = Offer("chain", MetaScreenType.ChainOffer, OfferTrigger.HeartZero);
        Run(() => TriggeredOfferPresenter.Present(OfferTrigger.ShopExit, () => _said.Add("shop continues")));
        Run(() => TriggeredOfferPresenter.Present(OfferTrigger.HeartZero, () => _said.Add("lives continue")));
        Run(() => TriggeredOfferPresenter.Present(OfferTrigger.ShopExit, () => _said.Add("nothing left to show")));
        Assert.Equal(["no-ads shown"], _said);

        // The closing run's callback comes before the next request's offer, so whoever asked first
        // hears back before anything else appears.
        Run(noAds.Close);
        Assert.Equal(["no-ads shown", "shop continues", "chain shown"], _said);
        Assert.True(LevelStateManager.Instance!.IsPaused);

        Run(chain.Close);
        // The third request is gathered in its turn; the no-ads offer already took its bow, and accepts the trigger again.
        Assert.Equal(["no-ads shown", "shop continues", "chain shown", "lives continue", "no-ads shown"], _said);
        Run(noAds.Close);
        Assert.Equal("nothing left to show", _said[^1]);
        Assert.False(TriggeredOfferPresenter.IsPresenting);
        Assert.False(LevelStateManager.Instance.IsPaused);
    }

    [Fact]
    public void An_offer_that_ends_the_sequence_drops_the_offers_after_it()
    {
        var noAds = Offer("no-ads", MetaScreenType.NoAdsOffer);
        // Eligible and next in line after the no-ads offer, so its absence from the list below is
        // due to endSequence alone; the run's callback must still come.
        Offer("starter", MetaScreenType.StarterOffer);
        Run(() => TriggeredOfferPresenter.Present(OfferTrigger.ShopExit, () => _said.Add("completed")));

        Run(() => noAds.Close(endSequence: true));

        Assert.Equal(["no-ads shown", "completed"], _said);
        Assert.False(TriggeredOfferPresenter.IsPresenting);
    }

    [Theory]
    [InlineData(PageButtonType.Shop)]
    [InlineData(PageButtonType.Journey)]
    public void On_the_shop_or_journey_page_nothing_is_gathered_and_the_callback_runs_at_once(PageButtonType page)
    {
        CloudSaveData.Instance.LevelNumber.Value = 20;
        Offer("no-ads", MetaScreenType.NoAdsOffer);
        Run(() => UIManager.Instance!.OpenPage(page));

        // The registered offer accepts every trigger, so only the open page can keep it from
        // showing.
        Run(() => TriggeredOfferPresenter.Present(OfferTrigger.ShopExit, () => _said.Add("completed")));

        Assert.Equal(["completed"], _said);
        Assert.False(TriggeredOfferPresenter.IsPresenting);
        Assert.False(HomePageCoordinator.Instance!.IsSuspended);
    }

    public void Dispose() => _game.Dispose();

    private static MemoryPreferenceStore Level12()
    {
        var save = new CloudSaveData();
        save.LevelNumber.Value = 12;
        // The journey has shown level 12 already, so its page does not open on the first home arrival.
        save.LatestMetaProgressLevel.Value = 12;
        var store = new MemoryPreferenceStore();
        // The save goes in as JSON under the cloud save's preference key before the game is built,
        // so the player is at level 12 from the start.
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        return store;
    }

    private void Run(Action action) => _game.Host.RunOnMainThread(action);

    private StubOffer Offer(string name, MetaScreenType order, OfferTrigger? only = null, bool eligible = true)
    {
        var offer = new StubOffer(name, order, _said) { Only = only, Eligible = eligible };
        Run(() => TriggeredOfferPresenter.Register(offer));
        return offer;
    }
}
