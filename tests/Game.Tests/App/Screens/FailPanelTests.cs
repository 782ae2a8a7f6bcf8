/*
 * Runs the fail panel in a whole headless game, from the intro through the play-on screen to the
 * fail screen and the ways out. A typical test docks blasters, sets coins or counters, fails the
 * level, passes the intro and then presses a button on the main thread. The order matters, because
 * the panel settles its offer, texts and next screen when the level fails. The count of play-ons
 * in the attempt and the daily count of rewarded ones are static state that the tests set directly
 * and read back. Event handlers record what was asked of the docks and reported to analytics.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>The fail panel on the whole game: the intro, the play-on offers and their prices, the carousel, the fail screen and the ways out.</summary>
[CasesApart]
public sealed class FailPanelTests
{
    /// <summary>
    /// Price and blasters follow the play-ons already taken and stop rising at the third: 0 gives
    /// 900 and 3, 1 gives 1900 and 5, 2 or more give 2900 and 5. The extra slot joins from the
    /// third offer on, unless it has been used.
    /// </summary>
    public static TheoryData<int, bool, int, int, bool> CoinRows => new()
    {
        // play-ons taken, extra slot already used → cost, blasters, extra slot
        { 0, false, 900, 3, false },
        { 1, false, 1900, 5, false },
        { 2, false, 2900, 5, true },
        { 3, false, 2900, 5, true },
        { 7, false, 2900, 5, true },
        { 2, true, 2900, 5, false },
        { 0, true, 900, 3, false },
    };

    [Theory]
    [MemberData(nameof(CoinRows))]
    public void The_coin_play_on_rises_with_each_play_on_of_the_attempt_and_offers_the_extra_dock_only_while_unused(int taken, bool extraUsed, int cost, int blasters, bool extraSlot)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        // Set once the game is up and before the fail, because a level start puts the count back
        // to zero.
        FailPanelController.levelBasePlayOnUseCount = taken;
        DockManager.Instance!.IsExtraSlotUsed = extraUsed;

        // The offer is checked first as a plain value and then again on the panel, so a wrong
        // price can be traced to the rule or to the display.
        Assert.Equal(new PlayOnOffer(cost, blasters, extraSlot), FailPanelController.GetCoinOffer());

        game.Fail();
        var fail = LevelFlowGame.FailPanel;
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), fail.costText!.Value);
        Assert.Equal(extraSlot, fail.extraSlotRewardIcon!.ActiveSelf);
    }

    /// <summary>
    /// The play-on screen needs something to give. With no blasters docked the first offer moves
    /// nothing and is skipped, but after two play-ons the offer carries the extra slot and is shown
    /// even though the amount reads x0.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "x2", true, true)]
    [InlineData(0, 0, "x0", false, false)]
    [InlineData(0, 2, "x0", false, true)]
    public void The_play_on_screen_shows_the_blasters_it_moves_and_is_skipped_when_it_moves_nothing(int docked, int taken, string shown, bool blastersShown, bool playOnShown)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        FailPanelController.levelBasePlayOnUseCount = taken;
        // DockBlasters returns how many it placed; checking it keeps a setup that fell short from
        // passing as a wrong panel.
        Assert.Equal(docked, game.DockBlasters(docked));

        game.Fail();
        var fail = LevelFlowGame.FailPanel;

        Assert.Equal(shown, fail.bounceAmountText!.Value);
        // The icon goes away only when the extra slot is offered and no blasters move. With 0
        // docked and 0 taken it stays, since that offer has no slot; with 0 docked and 2 taken it
        // is hidden.
        Assert.Equal(blastersShown || !fail.currentCoinOffer.GrantsExtraSlot, fail.bounceAmountIcon!.ActiveSelf);
        Assert.Equal(playOnShown, fail.willShowCarousel);
        game.PassIntro(FailPanelController.IntroSeconds);
        var shownPanel = playOnShown ? fail.continueContentPanel! : fail.failContentPanel!;
        var hiddenPanel = playOnShown ? fail.failContentPanel! : fail.continueContentPanel!;
        // The shown panel need only have come above -300, while the other must still be exactly at
        // its parking place below the screen.
        Assert.True(shownPanel.AnchoredPosition.Y > -300f, "the screen of this fail slid in");
        Assert.Equal(ScreenMotion.Below, hiddenPanel.AnchoredPosition);
    }

    [Fact]
    public void Without_an_offer_card_the_play_on_screen_is_skipped_for_the_fail_screen()
    {
        // The shop controller is left out of the game, which leaves the carousel without cards.
        // Two blasters are docked so that the empty carousel alone causes the skip.
        using var game = new LevelFlowGame(LevelFlowGame.Options().LeaveOut<ShopPanelController>());
        game.DockBlasters(2);

        game.Fail();
        var fail = LevelFlowGame.FailPanel;

        Assert.Empty(fail.CarouselItems);
        Assert.False(fail.willShowCarousel);
        game.PassIntro(FailPanelController.IntroSeconds);
        Assert.Equal(System.Numerics.Vector2.Zero, fail.failContentPanel!.AnchoredPosition);
    }

    [Fact]
    public void The_carousel_holds_the_fail_proof_card_of_the_remote_offer_and_the_season_pass_card_while_the_pass_runs()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.Fail();
        var fail = LevelFlowGame.FailPanel;
        Assert.Equal(["fail_proof_offer"], fail.CarouselItems.Select(card => card.Bundle!.productId));
        Assert.Equal("900", fail.failProofItem!.offerController!.coinOfferText!.Value);

        // The panel is hidden before the level number is raised and the level failed again, so
        // that the second fail builds its cards anew.
        Host(game).RunOnMainThread(() => fail.failPopupController!.Hide());
        // One past the first season pass level, so the pass is running and its card joins after
        // the fail-proof one.
        LevelManager.LevelNumber.Value = ZelvConstants.ContentUnfolding.FirstSeasonPassLevel + 1;
        game.Fail();
        Assert.Equal(["fail_proof_offer", "season_pass"], fail.CarouselItems.Select(card => card.Bundle!.productId));
        // The first card is enlarged and the next one shrunk, which marks where the carousel
        // starts.
        Assert.Equal([1.1f, 0.9f], fail.CarouselItems.Select(card => card.Transform.LocalScale.X));
    }

    /// <summary>
    /// The text shows what is left of 25, not what was used: 24 used reads 1/25. A count beyond the
    /// cap, such as 31, still reads 0/25 and never goes negative.
    /// </summary>
    public static TheoryData<int, string, bool, float> CapRows => new()
    {
        { 0, "25/25", true, 1f },
        { 24, "1/25", true, 1f },
        { 25, "0/25", false, 0.27450982f },
        { 31, "0/25", false, 0.27450982f },
    };

    [Theory]
    [MemberData(nameof(CapRows))]
    public void The_rewarded_play_on_shows_the_daily_cap_and_is_off_once_it_is_reached(int used, string text, bool usable, float alpha)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelFlowGame.CheckRewardedByCoins(true);
        game.PlayLevel(25);
        game.DockBlasters(3);
        // 100 coins cannot pay the 900 of the first play-on, so with the coin check on the
        // rewarded area is offered and its cap can be read.
        CurrencyManager.Coins.Value = 100;
        // Set after PlayLevel and before the fail, so the panel reads this count when it opens.
        ZelvConstants.TotalRewardedUseCount = used;

        game.Fail();
        var fail = LevelFlowGame.FailPanel;

        Assert.True(fail.isRewardAreaActive);
        Assert.True(fail.rewardedCapArea!.ActiveSelf);
        Assert.Equal(text, fail.rewardedCapText!.Value);
        Assert.Equal(usable, fail.buyWithRewardedAdButton!.Interactable);
        Assert.Equal(alpha, fail.rewardedLeftIconBg!.Color.A, 5);
    }

    /// <summary>
    /// The first play-on costs 900, so 5000 coins can pay and 100 cannot. With the check on, only
    /// the player who is short gets the ad, with the daily cap shown. With the check off both get
    /// it, and the cap stays hidden.
    /// </summary>
    [Theory]
    [InlineData(true, 5000, false, false)]
    [InlineData(true, 100, true, true)]
    [InlineData(false, 5000, true, false)]
    [InlineData(false, 100, true, false)]
    public void With_the_coin_check_on_a_player_who_can_pay_gets_no_rewarded_play_on(bool coinCheck, long coins, bool offered, bool capShown)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelFlowGame.CheckRewardedByCoins(coinCheck);
        game.PlayLevel(25);
        game.DockBlasters(3);
        CurrencyManager.Coins.Value = coins;

        game.Fail();
        var fail = LevelFlowGame.FailPanel;

        Assert.Equal(offered, fail.isRewardAreaActive);
        Assert.Equal(offered, fail.rewardArea!.ActiveSelf);
        Assert.Equal(capShown, fail.rewardedCapArea!.ActiveSelf);
    }

    [Fact]
    public void The_daily_cap_starts_again_on_the_first_start_of_a_new_day()
    {
        // The three games share this folder, which is how the count passes from one to the next;
        // the random name keeps other runs out.
        var dir = Path.Combine(Path.GetTempPath(), "vv-cap-" + Guid.NewGuid().ToString("N"));
        var day = new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        try
        {
            // The block disposes the game before the next one opens the same save. Only one game
            // at a time uses the folder.
            using (var first = new LevelFlowGame(LevelFlowGame.Options(dataPath: dir, now: day)))
            {
                ZelvConstants.TotalRewardedUseCount = 25;
                SaveManager.Save();
            }

            // Ten hours later is 19:00 on the same date, so a restart alone must not clear the
            // count.
            using (var sameDay = new LevelFlowGame(LevelFlowGame.Options(dataPath: dir, now: day.AddHours(10))))
            {
                Assert.Equal(25, ZelvConstants.TotalRewardedUseCount);
            }

            // Declared inside the try block, so it is disposed before the finally block deletes
            // the folder it uses.
            using var nextDay = new LevelFlowGame(LevelFlowGame.Options(dataPath: dir, now: day.AddDays(1)));
            Assert.Equal(0, ZelvConstants.TotalRewardedUseCount);
            LevelFlowGame.CheckRewardedByCoins(true);
            nextDay.PlayLevel(25);
            nextDay.DockBlasters(3);
            CurrencyManager.Coins.Value = 100;
            nextDay.Fail();
            Assert.Equal("25/25", LevelFlowGame.FailPanel.rewardedCapText!.Value);
            Assert.True(LevelFlowGame.FailPanel.buyWithRewardedAdButton!.Interactable);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_coin_play_on_takes_the_price_and_asks_the_docks_for_it()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var requested = new List<PlayOnOffer>();
        var offered = new List<(string, string)>();
        var spent = new List<(int, string)>();
        EventManager.OnPlayOnRequested += requested.Add;
        EventManager.CustomZelvEvents.OnSomethingOffered += (offer, result) => offered.Add((offer, result));
        EventManager.CustomZelvEvents.OnCoinConsumed += (amount, reason) => spent.Add((amount, reason));
        game.DockBlasters(2);
        // 1000 coins less the price of 900 leaves the 100 checked below.
        CurrencyManager.Coins.Value = 1000;
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);

        Host(game).RunOnMainThread(LevelFlowGame.FailPanel.PressContinue);
        game.Host.Step(game.Frames(0.5f));

        Assert.Equal(100, CurrencyManager.Coins.Value);
        // The request carries the offer as it was when pressed, 900 for 3 blasters, although the
        // count has moved on by the time it is checked.
        Assert.Equal([new PlayOnOffer(900, 3, false)], requested);
        Assert.Equal([("play_on", "amount_succeed")], offered);
        Assert.Equal([(900, "play_on")], spent);
        Assert.Equal(1, FailPanelController.levelBasePlayOnUseCount);
        Assert.False(LevelFlowGame.FailPanel.failPopupController!.IsVisible);
        // One play-on has now been taken, so the next offer in the same attempt is the second
        // step: 1900 for 5 blasters.
        Assert.Equal(new PlayOnOffer(1900, 5, false), FailPanelController.GetCoinOffer());
    }

    [Fact]
    public void Short_of_coins_the_play_on_opens_the_shop_and_the_panel_comes_back_when_it_closes()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var requested = new List<PlayOnOffer>();
        EventManager.OnPlayOnRequested += requested.Add;
        game.DockBlasters(2);
        // One coin short of the 900 needed, the nearest value that must be refused.
        CurrencyManager.Coins.Value = 899;
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);
        var popup = LevelFlowGame.FailPanel.failPopupController!;

        Host(game).RunOnMainThread(LevelFlowGame.FailPanel.PressContinue);
        game.Host.Step();

        var shop = ShopPanelController.Instance!;
        Assert.True(shop.IsVisible);
        // The shop is told that offers are waiting behind it; hiding it brings the fail panel
        // back. The level stays paused and no coins are taken meanwhile.
        Assert.True(shop.PresentsOffersOnExit);
        Assert.False(popup.IsVisible);
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Assert.Equal(899, CurrencyManager.Coins.Value);
        Assert.Empty(requested);

        Host(game).RunOnMainThread(shop.Hide);
        game.Host.Step();
        Assert.True(popup.IsVisible);
        Assert.False(shop.IsVisible);
    }

    [Fact]
    public void A_rewarded_play_on_plays_the_sample_ad_then_moves_three_blasters_and_counts_against_the_cap()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var requested = new List<PlayOnOffer>();
        EventManager.OnPlayOnRequested += requested.Add;
        game.PlayLevel(25);
        game.DockBlasters(3);
        // The ad has to be loaded before the press, otherwise the not-ready notice would appear
        // and no play-on would follow.
        game.WaitForRewardedAd();
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);

        Host(game).RunOnMainThread(LevelFlowGame.FailPanel.PressContinueRw);
        game.Host.Step();
        Assert.NotNull(game.Ads.CurrentCard);
        // While the ad card is up nothing has been requested yet: the reward is given after the
        // ad, not at the press.
        Assert.Empty(requested);
        game.StepUntilReported(() => requested.Count > 0, "the play-on is requested");
        game.Host.Step(game.Frames(0.5f));

        // The ad gives the same offer as the coins would have bought. It counts twice, once
        // against the daily cap and once in the attempt, so the next coin price rises after an ad
        // as well.
        Assert.Equal([new PlayOnOffer(900, 3, false)], requested);
        Assert.Equal(1, ZelvConstants.TotalRewardedUseCount);
        Assert.Equal(1, FailPanelController.levelBasePlayOnUseCount);
        Assert.Null(game.Ads.CurrentCard);
    }

    [Fact]
    public void Without_a_ready_ad_the_rewarded_play_on_shows_the_not_ready_notice_and_changes_nothing()
    {
        // A fill rate of zero means no ad is ever loaded, so the press takes the not-ready path.
        using var game = new LevelFlowGame(LevelFlowGame.Options(fillRate: 0));
        var offered = new List<(string, string)>();
        EventManager.CustomZelvEvents.OnSomethingOffered += (offer, result) => offered.Add((offer, result));
        game.PlayLevel(25);
        game.DockBlasters(3);
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);

        Host(game).RunOnMainThread(LevelFlowGame.FailPanel.PressContinueRw);
        game.Host.Step();

        var notice = UIManager.Instance!.AdNotReadyController!;
        Assert.True(notice.GameObject.ActiveSelf);
        Assert.Equal(AdNotReadyController.NotReadyText, notice.MessageText!.Value);
        // The offer is still reported to analytics on this path, but the panel stays open and the
        // attempt's count stays at 0, so the player can choose something else.
        Assert.Equal([("play_on", "rewarded_fail")], offered);
        Assert.True(LevelFlowGame.FailPanel.failPopupController!.IsVisible);
        Assert.Equal(0, FailPanelController.levelBasePlayOnUseCount);
        // The notice hides itself; 2.3 seconds is enough for it to be gone.
        game.Host.Step(game.Frames(2.3f));
        Assert.False(notice.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The warning needs both the remote flag and a streak above zero; the second and third rows
    /// each remove one of them.
    /// </summary>
    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(false, 2, false)]
    [InlineData(true, 0, false)]
    public void Declining_with_a_crown_streak_at_risk_shows_the_warning_once_then_the_fail_screen(bool lossAversion, int streak, bool warned)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options(flags: new LiveOpsFlag("IsLossAversionEnabled", lossAversion ? "true" : "false")));
        game.PlayLevel(25);
        game.DockBlasters(3);
        Host(game).RunOnMainThread(() => VoxelVolley.Game.LiveOps.Leaderboard.MidGameLeaderboardManager.Instance!.Refresh());
        CloudSaveData.Instance.MidGameLeaderboardWinStreak = streak;
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);
        var fail = LevelFlowGame.FailPanel;

        Host(game).RunOnMainThread(fail.OnPlayOnCloseClicked);
        game.Host.Step(game.Frames(0.8f));
        Assert.Equal(warned, fail.progressLossPage!.IsShown);
        // While the warning is up the fail screen is still parked below. Without a warning the
        // same press has already moved it.
        Assert.Equal(warned, fail.failContentPanel!.AnchoredPosition == ScreenMotion.Below);
        if (!warned) return;
        // Only the beginning is compared, so the test does not depend on what follows the
        // tournament's name.
        Assert.StartsWith("You will lose your " + FailProgressLossPage.Highlight(MidGameLeaderboardName()), fail.progressLossPage.messageText!.Value);

        // The same button pressed again accepts the loss and goes on to the fail screen, so the
        // warning appears once per fail.
        Host(game).RunOnMainThread(fail.OnPlayOnCloseClicked);
        game.Host.Step(game.Frames(0.8f));
        Assert.Equal(System.Numerics.Vector2.Zero, fail.failContentPanel.AnchoredPosition);
    }

    [Theory]
    [InlineData("retry", MainCanvasType.InGameCore, "failed, retried")]
    [InlineData("home", MainCanvasType.PreGame, "failed, quit")]
    public void Retry_and_home_leave_through_the_screen_change(string way, MainCanvasType canvas, string reported)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var events = new List<string>();
        // A single event covers both ways out and its flag tells them apart: true for a retry,
        // false for going home.
        EventManager.CustomZelvEvents.OnLevelFailed += retry => events.Add(retry ? "failed, retried" : "failed, quit");
        game.PlayLevel(14);
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);
        var fail = LevelFlowGame.FailPanel;
        // Level 14 has a home screen to return to, so the close button is there; at level 1 it is
        // not.
        Assert.True(fail.failPopupCloseButton!.GameObject.ActiveSelf);

        Host(game).RunOnMainThread(way == "retry" ? fail.RetryLevel : fail.ReturnPreGame);
        game.Host.Step();
        // The screen change must already be playing one frame after the press, and the canvas is
        // checked only after it has passed.
        Assert.True(UITransitionController.Instance!.IsPlaying);
        game.PassTransition();

        Assert.Equal(canvas, UIManager.Instance!.CurrentMainCanvas!.Type);
        Assert.Equal([reported], events);
        Assert.False(fail.failPopupController!.IsVisible);
    }

    /// <summary>
    /// A new game stands at level 1, where there is no home screen and hearts are not shown: the
    /// broken heart takes the place of the slots.
    /// </summary>
    [Fact]
    public void Below_the_home_screen_level_the_fail_screen_shows_the_broken_heart_and_no_home_button()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);
        var fail = LevelFlowGame.FailPanel;

        Assert.False(fail.failPopupCloseButton!.GameObject.ActiveSelf);
        Assert.True(fail.failIcon!.ActiveSelf);
        Assert.False(fail.heartSlotsParent!.ActiveSelf);
        Assert.Equal("Level 1", fail.levelText!.Value);
        Assert.Equal("LV 1", fail.playOnLevelText!.Value);
    }

    [Fact]
    public void The_intro_ends_at_a_tap_or_after_its_time_and_holding_fades_the_panel_to_show_the_board()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(14);
        // Three hearts light the first three of the five slots checked below. The value is set
        // before the fail, so the panel opens with it.
        HeartManager.Hearts.Value = 3;
        game.DockBlasters(2);
        game.Fail();
        var fail = LevelFlowGame.FailPanel;
        Assert.Equal(FailPanelController.HeaderText, fail.header!.Value);
        Assert.True(fail.IsIntroShowing);

        // A tap ends the intro at once, without waiting for its full time.
        Host(game).RunOnMainThread(fail.InvisibleTapToSkipClick);
        Assert.False(fail.IsIntroShowing);
        Assert.Equal([true, true, true, false, false], fail.heartSlots.Select(slot => slot.ActiveSelf));
        game.Host.Step(game.Frames(1f));
        Assert.Equal(1f, fail.holdToSeeBoard!.LocalScale.X, 3);

        Host(game).RunOnMainThread(fail.HoldToSeeBoardPointerDown);
        // The fade takes no more than 0.2 seconds each way. Only the alpha changes while the board
        // is held in view, and letting go brings the panel back in full.
        game.Host.Step(game.Frames(0.2f));
        Assert.Equal(0f, fail.failPopupCanvasGroup!.Alpha, 3);
        Host(game).RunOnMainThread(fail.HoldToSeeBoardPointerUp);
        game.Host.Step(game.Frames(0.2f));
        Assert.Equal(1f, fail.failPopupCanvasGroup.Alpha, 3);
    }

    /// <summary>
    /// The events are raised directly instead of playing a level, so each row shows that its event
    /// clears the counters by itself.
    /// </summary>
    public static TheoryData<string, Action> CounterResets => new()
    {
        { "a level start", () => EventManager.CustomZelvEvents.OnLevelStarted.Raise() },
        { "a reported failure", () => EventManager.CustomZelvEvents.OnLevelFailed.Raise(true) },
        { "a claimed win", () => EventManager.CustomZelvEvents.OnLevelSucceed.Raise(false) },
    };

    [Theory]
    [MemberData(nameof(CounterResets))]
    public void The_play_on_count_starts_again_with_the_other_per_level_counters(string moment, Action raise)
    {
        // The name only labels the case in the test report.
        _ = moment;
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        FailPanelController.levelBasePlayOnUseCount = 2;
        // A booster counter is filled as well, to prove that the play-on count is cleared together
        // with the counters beside it.
        CustomZelvEventsController.SetLevelBaseBoosterUseCount(true, 1, 3);

        game.Host.RunOnMainThread(raise);

        Assert.Equal(0, FailPanelController.levelBasePlayOnUseCount);
        Assert.Equal(0, CustomZelvEventsController.GetLevelBaseBoosterUseCount(true, 1));
        // With the count at zero the offer drops back to the first step, which is what the player
        // notices.
        Assert.Equal(new PlayOnOffer(900, 3, false), FailPanelController.GetCoinOffer());
    }

    private static VoxelVolley.Engine.HeadlessHost Host(LevelFlowGame game) => game.Host;

    /// <summary>
    /// Follows the theme the running leaderboard has picked, since the test that uses it sets none;
    /// it needs a live game for the instance.
    /// </summary>
    private static string MidGameLeaderboardName() =>
        VoxelVolley.Game.LiveOps.Leaderboard.MidGameLeaderboardManager.Instance!.CurrentTheme == VoxelVolley.Game.LiveOps.Leaderboard.MidGameTheme.Pirate ? "Deduva Ridu" : "Crown Tournament";
}
