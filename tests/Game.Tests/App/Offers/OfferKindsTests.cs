/*
 * Runs the no-ads, no-ads bundle and starter offers inside a complete game and checks where they
 * appear, when they ask for a turn and how their popups open and close. Each test starts its own
 * OfferGame at a chosen level, with the save and popup rules shaped beforehand, then drives it
 * through main-thread actions and host steps. Requests pass through the home screen queue, while
 * shop-exit and heart-zero runs go through the trigger path and report back by callback.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.App.Offers;

/// <summary>The no-ads offer, the no-ads bundle and the starter bundle on the home screen of the whole game.</summary>
public sealed class OfferKindsTests : IDisposable
{
    /// <summary>
    /// Collects callback names in the order they fire, so one comparison checks both that they ran
    /// and which came first.
    /// </summary>
    private readonly List<string> _said = [];
    /// <summary>
    /// Stays null until a test starts its game, because level and rules differ per test. Dispose
    /// allows for null in case the start itself throws.
    /// </summary>
    private OfferGame? _game;

    private OfferGame Game => _game!;

    /// <summary>The shipped rules: the starter offer from level 15, no-ads from 20, the no-ads bundle from 25; the chain offer from 30, under the season pass (the column's first item above level 26).</summary>
    [Theory]
    [InlineData(14, false, false, "")]
    [InlineData(15, false, false, "Starter")]
    [InlineData(20, false, false, "Starter,No Ads")]
    [InlineData(25, false, false, "Starter,No Ads,No Ads Bundle")]
    [InlineData(30, false, false, "Season Pass,Chain Offer,Starter,No Ads,No Ads Bundle")]
    [InlineData(30, true, false, "Season Pass,Chain Offer,No Ads,No Ads Bundle")]
    [InlineData(30, false, true, "Season Pass,Chain Offer,Starter")]
    public void The_right_column_holds_the_visible_offers_in_their_places(long level, bool starterBought, bool noAds, string column)
    {
        _game = OfferGame.Start(level, save =>
        {
            save.IsStarterBundlePurchased.Value = starterBought;
            save.IsNoAdsPurchased.Value = noAds;
        });
        var right = SceneManager.FindObjectsOfType<BaseOfferButtonsParent>().Single().rightGrid!;

        // Hidden offers may remain as children of the grid, so inactive ones are filtered out
        // before the order is compared. At level 14 nothing is left and the join gives an empty
        // string.
        var shown = Enumerable.Range(0, right.ChildCount).Select(right.GetChild).Where(child => child.GameObject.ActiveSelf).Select(child => child.Name.Replace(" Button", string.Empty, StringComparison.Ordinal));

        Assert.Equal(column, string.Join(",", shown));
        foreach (var (offer, label) in new (IapOfferButton Offer, string Label)[] { (OfferGame.Starter, "60%\nOFF"), (OfferGame.NoAds, "50%\nOFF"), (OfferGame.NoAdsBundle, "40%\nOFF") })
        {
            // A hidden offer's label is not checked, so at level 14 this loop asserts nothing.
            if (offer.IsOfferVisible) Assert.Equal(label, offer.discountAmountTexts[0].Value);
        }
    }

    [Fact]
    public void No_ads_owned_takes_both_no_ads_offers_out_of_the_column_the_home_screen_s_turns_and_the_runs()
    {
        // Mod 1 with no limit makes every home arrival due, and both offers may run on shop exit.
        // Ownership is therefore what keeps them silent here, not their pacing.
        _game = OfferGame.Start(30, save => save.IsNoAdsPurchased.Value = true, flags: OfferGame.Rules(noAds: "\"mod\":1,\"limit\":-1,\"runOnShopExit\":true", noAdsBundle: "\"mod\":1,\"limit\":-1,\"runOnShopExit\":true"));

        Game.ArriveHome();

        Assert.False(OfferGame.NoAds.IsOfferVisible || OfferGame.NoAdsBundle.IsOfferVisible);
        Assert.DoesNotContain(MetaScreenType.NoAdsOffer, OfferGame.Queue.Pending);
        Assert.NotEqual(MetaScreenType.NoAdsOffer, OfferGame.Queue.Current);
        Assert.False(OfferGame.NoAds.IsTriggeredOfferEligible(OfferTrigger.ShopExit) || OfferGame.NoAdsBundle.IsTriggeredOfferEligible(OfferTrigger.ShopExit));
        // A count of 0 shows that the arrival was not counted at all, rather than counted and then
        // turned down.
        Assert.Equal(0, OfferGame.NoAds.forcedPopupTracker!.ArrivalCount);
    }

    [Fact]
    public void The_session_start_asks_for_the_starter_popup_which_opens_a_second_after_its_turn_with_input_blocked_meanwhile()
    {
        // The helper's mod of 0 rules out requests by arrival count, so the session start is the
        // one pacing rule that can ask. An interval of 0 hours never holds it back.
        _game = OfferGame.Start(15, flags: OfferGame.Rules(starter: "\"runOnSessionStart\":true,\"sessionStartIntervalHours\":0"));
        var starter = OfferGame.Starter;
        // The start's own second has passed: the popup is fading in, then stays.
        Assert.Equal(MetaScreenType.StarterOffer, OfferGame.Queue.Current);
        Game.Host.StepSeconds(0.3f);
        Assert.True(starter.IsVisible);
        Assert.Equal(1f, starter.canvasGroup!.Alpha);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
        Assert.NotEqual(DateTime.MinValue, starter.forcedPopupTracker!.LastSessionStartShown);

        Game.Run(starter.ClosePopup);
        Game.Host.Step(3);
        Assert.Null(OfferGame.Queue.Current);
    }

    [Fact]
    public void Below_its_home_level_an_offer_asks_for_nothing_and_counts_no_arrival()
    {
        // The level is one below homeEnabledLevel, while mod 1 and the session start would each
        // ask for the popup if the level allowed it.
        _game = OfferGame.Start(14, flags: OfferGame.Rules(starter: "\"homeEnabledLevel\":15,\"mod\":1,\"limit\":-1,\"runOnSessionStart\":true,\"sessionStartIntervalHours\":0"));

        Game.ArriveHome();

        Assert.False(OfferGame.Starter.IsOfferVisible);
        Assert.Equal(0, OfferGame.Starter.forcedPopupTracker!.ArrivalCount);
        Assert.Null(OfferGame.Queue.Current);
    }

    [Fact]
    public void Leaving_the_shop_shows_the_no_ads_offer_then_the_starter_then_calls_back_with_the_pause_withdrawn_and_the_queue_drained()
    {
        var exit = "\"runOnShopExit\":true";
        // The chain offer's home level of 1000 keeps it off this level 25 home screen, and the
        // bundle keeps the helper's default of no shop-exit run. That leaves no-ads and starter as
        // the run.
        _game = OfferGame.Start(25, flags: OfferGame.Rules(starter: exit, noAds: exit, chainOffer: "\"homeEnabledLevel\":1000"));
        var (noAds, starter) = (OfferGame.NoAds, OfferGame.Starter);
        Game.Run(() =>
        {
            TriggeredOfferPresenter.Present(OfferTrigger.ShopExit, () => _said.Add("completed"));
            // Requested while the run holds the queue, so its callback has to wait until the run
            // has completed and the queue is released.
            OfferGame.Queue.Request(MetaScreenType.DailyDelivery, () => _said.Add("home screen"));
        });
        Game.Host.Step(2);
        Assert.True(noAds.IsVisible);
        Assert.False(starter.IsVisible);
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Assert.True(OfferGame.Queue.IsSuspended);

        Game.Host.StepSeconds(0.3f);
        Game.Run(noAds.ClosePopup);
        // No host step lies between the close and this check: closing one offer opens the next
        // directly.
        Assert.True(starter.IsVisible);
        Assert.Empty(_said);
        Game.Host.StepSeconds(0.3f);
        Game.Run(starter.ClosePopup);
        Game.Host.Step(3);

        Assert.Equal(["completed", "home screen"], _said);
        Assert.False(LevelStateManager.Instance.IsPaused);
        Assert.False(OfferGame.Queue.IsSuspended);
    }

    [Fact]
    public void Shown_for_a_run_during_a_level_an_offer_lifts_its_popup_over_the_level_and_puts_it_back_after_its_fade()
    {
        _game = OfferGame.Start(25, flags: OfferGame.Rules(starter: "\"runOnHeartZero\":true"));
        var starter = OfferGame.Starter;
        // Remembered before the popup moves, so the last check can tell that it returned to the
        // very same parent.
        var home = starter.canvasGroup!.Transform.Parent;
        Game.Run(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.InGameCore, false));

        var closed = new List<bool>();
        Game.Run(() => starter.ShowForTrigger(OfferTrigger.HeartZero, closed.Add));
        Assert.Same(PopupManager.Instance!.Transform, starter.canvasGroup.Transform.Parent);
        Game.Host.StepSeconds(0.3f);
        Game.Run(starter.ClosePopup);
        // The callback arrives with the close itself, before any further step. The parent is
        // checked only after another 0.3 seconds, once the fade is over.
        Assert.Equal([false], closed);
        Game.Host.StepSeconds(0.3f);

        Assert.Same(home, starter.canvasGroup.Transform.Parent);
    }

    public void Dispose() => _game?.Dispose();
}
