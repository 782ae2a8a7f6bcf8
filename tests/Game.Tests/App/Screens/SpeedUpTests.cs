/*
 * Checks the speed-up switch, the bank of seconds it uses up, and the offer that refills the bank,
 * mostly in a running game. Each case first sets the level, the two saved flags and the bank, then
 * enters the level screen, since that visit decides whether the switch starts on. After that it
 * taps, raises a level event or lets frames pass, and reads the switch, the multipliers and the
 * saved choice. The offer tests start from an empty bank, where a tap on the switch opens the
 * offer instead of turning it on.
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
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Tests.Backend;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>
/// The speed-up on the whole game with the sample ads: the switch by screen changes, taps and level ends, the bank
/// against the game clock, its offer, and the remote values it takes. The shipped configuration unlocks it at level
/// 15 with ratios of 1.5, 600 s for an ad and 1800 s for 300 coins.
/// </summary>
[CasesApart]
public sealed class SpeedUpTests
{
    private static SpeedUpManager SpeedUp => SpeedUpManager.Instance!;

    /// <summary>
    /// Searches inactive objects too, since the controller may be switched off while no offer
    /// shows. Single makes the test fail if there is none or more than one.
    /// </summary>
    private static SpeedUpOfferController Offer => SceneManager.FindObjectsOfType<SpeedUpOfferController>(includeInactive: true).Single();

    /// <summary>An animated change to the level or home screen, passed to its end.</summary>
    private static void ChangeScreen(LevelFlowGame game, MainCanvasType type)
    {
        game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(type, true));
        game.PassTransition();
    }

    /// <summary>
    /// Minutes are not wrapped into hours and not padded, while seconds have two digits: 3661 is 61
    /// x 60 + 1, so "61m:01s". A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(1800, "30m:00s")]
    [InlineData(3661, "61m:01s")]
    [InlineData(3600, "60m:00s")]
    [InlineData(59, "0m:59s")]
    [InlineData(0, "0m:00s")]
    [InlineData(-4, "0m:00s")]
    [InlineData(36005, "600m:05s")]
    public void The_time_text_counts_whole_minutes_past_an_hour(int seconds, string text) => Assert.Equal(text, SpeedUpManager.FormatTime(seconds));

    /// <summary>
    /// Whole-number division drops the rest: 90 / 60 gives 1, and 59 seconds give 0.
    /// </summary>
    [Theory]
    [InlineData(90, "+1 min")]
    [InlineData(600, "+10 min")]
    [InlineData(59, "+0 min")]
    public void An_offers_duration_reads_in_whole_minutes(int seconds, string text) => Assert.Equal(text, SpeedUpOfferController.DurationText(seconds));

    /// <summary>
    /// Each row pairs the reason for a refusal with a flag text holding one unusable value. The
    /// reason only labels the case; the test does not use it.
    /// </summary>
    public static TheoryData<string, string> RefusedConfigs => new()
    {
        { "a negative price would pay the player", "{\"speedUpCost\":-100}" },
        { "a rewarded time of 0 would give nothing", "{\"rewardedSpeedUpDurationInSeconds\":0}" },
        { "a negative bought time would shrink the bank", "{\"paidSpeedUpDurationInSeconds\":-60}" },
        { "a ratio that is not a number", "{\"generalSpeedUpRatio\":\"NaN\"}" },
    };

    [Theory]
    [MemberData(nameof(RefusedConfigs))]
    public void Remote_values_it_cannot_use_are_refused_as_the_flag_is_read_and_the_shipped_ones_stay(string why, string text)
    {
        _ = why;
        // The fake client has the flag ready from the start, so the value is checked while the
        // game reads its remote configuration.
        using var game = RemoteConfigTestSupport.StartGame(FakeLiveOpsClient.With((SatoriSpeedUpConfigFlag.DefaultKey, text)));
        var config = RemoteConfigTestSupport.Config.SpeedUpConfig;

        // Compares the whole configuration, so one refused value must leave the other fields at
        // their shipped values too.
        Assert.Equal((300, 600, 1800, 1.5f, 1.5f), (config.speedUpCost, config.rewardedSpeedUpDurationInSeconds, config.paidSpeedUpDurationInSeconds, config.generalSpeedUpRatio, config.blasterSpeedUpRatio));
        // Exactly one error naming the flag, so a refusal is neither silent nor reported twice.
        Assert.Single(game.AllLogged.Errors(), e => e.Message.Contains("Flag 'SpeedUpConfig'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero is allowed for the price, unlike a negative number. The rewarded duration is missing
    /// from the text and must keep its shipped 600, so a partial flag changes only the keys it
    /// names.
    /// </summary>
    [Fact]
    public void A_remote_price_of_0_and_other_durations_are_taken()
    {
        using var game = RemoteConfigTestSupport.StartGame(FakeLiveOpsClient.With((SatoriSpeedUpConfigFlag.DefaultKey, "{\"speedUpCost\":0,\"paidSpeedUpDurationInSeconds\":90}")));
        var config = RemoteConfigTestSupport.Config.SpeedUpConfig;

        Assert.Equal((0, 90, 600), (config.speedUpCost, config.paidSpeedUpDurationInSeconds, config.rewardedSpeedUpDurationInSeconds));
        Assert.Empty(game.AllLogged.Errors());
    }

    /// <summary>
    /// A visit at or above the unlock level switches on if it is the first one or if the switch was
    /// left on. A fail, retry, win sequence or trip home turns it off but leaves the saved choice
    /// true, so the next visit can restore it. Only a tap on a switch that is on saves false here.
    /// One level early, the first-visit flag is not used up.
    /// </summary>
    public static TheoryData<string, long, bool, bool, int, string, bool, bool, bool> Events => new()
    {
        // case, level, first time, left on, bank, then -> pressed, first time, left on
        { "first visit at the unlock level", 15, true, false, 1800, "visit", true, false, true },
        { "first visit one level early", 14, true, false, 1800, "visit", false, true, false },
        { "later visit, left on", 20, false, true, 1800, "visit", true, false, true },
        { "later visit, left off", 20, false, false, 1800, "visit", false, false, false },
        { "tap while on", 20, false, true, 1800, "tap", false, false, false },
        { "tap while off", 20, false, false, 1800, "tap", true, false, true },
        { "tap with the bank empty", 20, false, false, 0, "tap", false, false, false },
        { "level failed", 20, false, true, 1800, "fail", false, false, true },
        { "retry", 20, false, true, 1800, "retry", false, false, true },
        { "win sequence", 20, false, true, 1800, "win sequence", false, false, true },
        { "home", 20, false, true, 1800, "home", false, false, true },
    };

    /// <summary>
    /// The level screen is reached by an animated change, then <paramref name="then"/> happens. The switch shows
    /// from the unlock level on the level screen only; the multipliers are the ratios exactly while it is pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void The_switch_follows_screens_taps_and_level_ends_and_only_taps_and_visits_change_the_saved_choice(
        string @case, long level, bool firstTime, bool leftOn, int bank, string then, bool pressed, bool firstTimeAfter, bool leftOnAfter)
    {
        _ = @case;
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        // The level, both flags and the bank must be set before the screen change, because
        // arriving on the level screen is what reads them.
        LevelManager.LevelNumber.Value = level;
        SpeedUpManager.IsFirstTimeUsageOfSpeedUp = firstTime;
        SpeedUpManager.WasSpeedUpActiveOnLastSession = leftOn;
        game.Host.RunOnMainThread(() => SpeedUp.RemainingTimeInSeconds = bank);
        var offers = 0;
        EventManager.OnSpeedUpOfferRequested += () => offers++;
        ChangeScreen(game, MainCanvasType.InGameCore);

        // There is no branch for "visit", since the screen change above is already the whole
        // event.
        switch (then)
        {
            case "tap":
                PlayKit.Tap(game.Host, (RectTransform)SpeedUp.speedUpButton!.Transform);
                break;
            case "fail":
                // Raises the event directly, so no level has to be played to its end.
                game.Host.RunOnMainThread(EventManager.OnLevelFailed.Raise);
                break;
            case "retry":
                game.Host.RunOnMainThread(EventManager.OnTryLevelRetried.Raise);
                break;
            case "win sequence":
                game.Host.RunOnMainThread(EventManager.OnWinSequenceStarted.Raise);
                // During the win sequence the switch is not only off but also locked, so a tap
                // could not turn it on again.
                Assert.False(SpeedUp.speedUpButton!.Interactable);
                break;
            case "home":
                ChangeScreen(game, MainCanvasType.PreGame);
                break;
        }

        var multiplier = pressed ? 1.5f : 1f;
        Assert.Equal(pressed ? SpeedUpButtonState.Pressed : SpeedUpButtonState.Unpressed, SpeedUp.CurrentButtonState);
        Assert.Equal((firstTimeAfter, leftOnAfter), (SpeedUpManager.IsFirstTimeUsageOfSpeedUp, SpeedUpManager.WasSpeedUpActiveOnLastSession));
        // Level 14 and the home screen hide the button. A level end does not; the button stays,
        // unpressed.
        Assert.Equal(level >= 15 && then != "home", SpeedUp.speedUpButton!.GameObject.ActiveSelf);
        Assert.Equal(pressed, SpeedUp.remainingTimePanel!.ActiveSelf);
        Assert.Equal((multiplier, multiplier), (SpeedUp.BlasterSpeedUpMultiplier, SpeedUp.GeneralSpeedUpMultiplier));
        // Only a tap with nothing in the bank asks for the offer; the switch stays off and the
        // saved choice stays false.
        Assert.Equal(then == "tap" && bank == 0 ? 1 : 0, offers);
    }

    /// <summary>
    /// Such ratios are not refused like NaN but lifted when the multipliers are read: 0.5 and 0.25
    /// both act as 1, so a pressed switch can never slow the game down.
    /// </summary>
    [Fact]
    public void Remote_ratios_below_1_are_raised_to_1()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options(flags: new LiveOpsFlag(SatoriSpeedUpConfigFlag.DefaultKey, "{\"generalSpeedUpRatio\":0.5,\"blasterSpeedUpRatio\":0.25}")));
        LevelManager.LevelNumber.Value = 20;
        game.Host.RunOnMainThread(() => SpeedUp.ChangeButtonState(SpeedUpButtonState.Pressed, false));

        Assert.Equal((1f, 1f), (SpeedUp.GeneralSpeedUpMultiplier, SpeedUp.BlasterSpeedUpMultiplier));
    }

    /// <summary>
    /// Follows the bank through running, paused and running again, then down to empty.
    /// </summary>
    [Fact]
    public void The_bank_runs_down_a_second_per_unpaused_second_and_an_empty_bank_switches_off_saved()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelManager.LevelNumber.Value = 20;
        SpeedUpManager.IsFirstTimeUsageOfSpeedUp = false;
        SpeedUpManager.WasSpeedUpActiveOnLastSession = true;
        game.Host.RunOnMainThread(() => SpeedUp.RemainingTimeInSeconds = 8);
        ChangeScreen(game, MainCanvasType.InGameCore);
        // Identifies who asked for the pause; the same object is passed to both calls, to set the
        // pause and to lift it.
        var pause = new object();
        // Read after the screen change and not assumed to be 8, since the switch is already on and
        // the transition may have used some of the bank.
        var startedAt = SpeedUp.RemainingTimeInSeconds;

        // A little over three seconds, so that the third whole second has surely passed despite
        // frame rounding, but far from a fourth.
        game.Host.Step(game.Frames(3.05f));
        Assert.Equal(startedAt - 3, SpeedUp.RemainingTimeInSeconds);
        Assert.Equal(SpeedUpManager.FormatTime(startedAt - 3), SpeedUp.remainingTimeText!.Value);
        game.Host.RunOnMainThread(() => LevelStateManager.Instance!.TrySetGamePaused(true, pause));
        // Three seconds of frames under pause must cost nothing.
        game.Host.Step(game.Frames(3f));
        Assert.Equal(startedAt - 3, SpeedUp.RemainingTimeInSeconds);
        game.Host.RunOnMainThread(() => LevelStateManager.Instance!.TrySetGamePaused(false, pause));
        game.Host.Step(game.Frames(2f));
        // Three seconds before the pause and two after it make five; the paused time between them
        // is not caught up.
        Assert.Equal(startedAt - 5, SpeedUp.RemainingTimeInSeconds);

        // At most startedAt - 5 seconds are left, so running for startedAt seconds goes well past
        // the end and shows that the bank stops at 0 and does not go below.
        game.Host.Step(game.Frames(startedAt));
        Assert.Equal(0, SpeedUp.RemainingTimeInSeconds);
        Assert.Equal(SpeedUpButtonState.Unpressed, SpeedUp.CurrentButtonState);
        // An empty bank saves the choice as off, unlike a level end, so a later visit will not
        // switch on by itself.
        Assert.False(SpeedUpManager.WasSpeedUpActiveOnLastSession);
        Assert.Equal(1f, SpeedUp.BlasterSpeedUpMultiplier);
    }

    /// <summary>
    /// The saved choice stays on through the whole win, and the next arrival on the level screen
    /// turns it back into a pressed switch.
    /// </summary>
    [Fact]
    public void After_a_win_the_switch_is_off_for_the_win_sequence_and_back_on_at_the_next_level_screen()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelManager.LevelNumber.Value = 20;
        SpeedUpManager.IsFirstTimeUsageOfSpeedUp = false;
        SpeedUpManager.WasSpeedUpActiveOnLastSession = true;
        ChangeScreen(game, MainCanvasType.InGameCore);
        Assert.True(SpeedUp.IsSpeedUpActive);

        game.Host.RunOnMainThread(EventManager.OnWinSequenceStarted.Raise);
        Assert.False(SpeedUp.IsSpeedUpActive);
        // The success event comes after the win sequence has begun and must not switch the
        // speed-up on again early.
        game.Host.RunOnMainThread(EventManager.OnLevelSucceeded.Raise);
        Assert.False(SpeedUp.IsSpeedUpActive);

        // The same screen type is entered a second time, which has to count as a new visit.
        ChangeScreen(game, MainCanvasType.InGameCore);
        Assert.True(SpeedUp.IsSpeedUpActive);
        // The lock set for the win sequence must be lifted as well, or the player could not turn
        // the switch off.
        Assert.True(SpeedUp.speedUpButton!.Interactable);
    }

    /// <summary>The player at <paramref name="level"/> on the level screen with an empty bank, the offer open by a tap on the switch.</summary>
    private static void OpenOffer(LevelFlowGame game, long level)
    {
        LevelManager.LevelNumber.Value = level;
        // A first visit presses the switch by itself, so the flag is cleared to leave the tap
        // below as the only cause of the offer.
        SpeedUpManager.IsFirstTimeUsageOfSpeedUp = false;
        game.Host.RunOnMainThread(() => SpeedUp.RemainingTimeInSeconds = 0);
        ChangeScreen(game, MainCanvasType.InGameCore);
        PlayKit.Tap(game.Host, (RectTransform)SpeedUp.speedUpButton!.Transform);
        // Gives the popup time to open; the callers tap its buttons right away.
        game.Host.Step(game.Frames(1f));
        Assert.True(Offer.speedUpOfferPopup!.IsVisible);
    }

    /// <summary>
    /// The first tap on buy comes with 100 coins against a price of 300 and leads to the shop.
    /// After coins are added and the shop closes, the offer returns and a second tap pays.
    /// </summary>
    [Fact]
    public void The_offer_for_coins_fills_the_bank_switches_on_and_short_of_coins_goes_through_the_shop_and_back()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        CurrencyManager.Coins.Value = 100;
        var consumed = new List<(int Coins, string Item)>();
        EventManager.CustomZelvEvents.OnCoinConsumed += (coins, item) => consumed.Add((coins, item));
        OpenOffer(game, 20);
        // The shipped durations in whole minutes: 600 / 60 is 10 and 1800 / 60 is 30.
        Assert.Equal(("+10 min", "+30 min", "300"), (Offer.rwDurationText!.Value, Offer.paidDurationText!.Value, Offer.costText!.Value));
        // Found by name next to the duration text, so renaming or moving the button in the prefab
        // breaks this test.
        var buy = (RectTransform)Offer.paidDurationText.Transform.Parent!.Find("Buy")!;

        PlayKit.Tap(game.Host, buy);
        var shop = ShopPanelController.Instance!;
        Assert.True(shop.IsVisible);
        // This is what brings the offer back when the shop is hidden; a shop opened without it
        // would just close.
        Assert.True(shop.PresentsOffersOnExit);
        Assert.Equal(0, SpeedUp.RemainingTimeInSeconds);
        // Adds the coins directly, in place of a purchase in the shop.
        CurrencyManager.Coins.Value = 1000;
        game.Host.RunOnMainThread(shop.Hide);
        game.Host.Step(game.Frames(1f));
        Assert.True(Offer.speedUpOfferPopup!.IsVisible);

        // The purchase does not finish by itself when the offer returns; the player has to tap
        // again.
        PlayKit.Tap(game.Host, buy);
        game.Host.Step(game.Frames(0.5f));
        Assert.Equal(1800, SpeedUp.RemainingTimeInSeconds);
        // 1000 - 300. The single entry in the consumed list also shows that the first tap, short
        // of coins, reported no spending.
        Assert.Equal(700, CurrencyManager.Coins.Value);
        Assert.True(SpeedUp.IsSpeedUpActive);
        Assert.True(SpeedUpManager.WasSpeedUpActiveOnLastSession);
        Assert.Equal([(300, "speed_up")], consumed);
        Assert.False(Offer.speedUpOfferPopup.IsVisible);
    }

    /// <summary>
    /// Starts with 20 of 25 daily uses spent, so the offer reads "5/25", and one watched ad raises
    /// the count to 21.
    /// </summary>
    [Fact]
    public void The_offer_by_the_sample_rewarded_ad_adds_its_time_and_counts_against_the_daily_cap()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelFlowGame.CheckRewardedByCoins(true);
        CurrencyManager.Coins.Value = 0;
        ZelvConstants.TotalRewardedUseCount = 20;
        var offers = new List<(string Offer, string Result)>();
        EventManager.CustomZelvEvents.OnSomethingOffered += (offer, result) => offers.Add((offer, result));
        // The ad has to be ready before the offer opens, so that its button can really be used.
        game.WaitForRewardedAd();
        OpenOffer(game, 25);
        Assert.True(Offer.buyWithRewardedAdButton!.GameObject.ActiveSelf);
        Assert.Equal("5/25", Offer.rewardedCapText!.Value);

        PlayKit.Tap(game.Host, (RectTransform)Offer.buyWithRewardedAdButton.Transform);
        // The bank is empty before the ad, so the first value above 0 means the reward has been
        // paid out.
        game.StepUntilReported(() => SpeedUp.RemainingTimeInSeconds > 0, "the ad's time arrived");

        Assert.Equal(600, SpeedUp.RemainingTimeInSeconds);
        Assert.True(SpeedUp.IsSpeedUpActive);
        Assert.Equal(21, ZelvConstants.TotalRewardedUseCount);
        Assert.Equal(SpeedUpOfferController.RewardedPlacement, ZelvAdLogicManager.Instance!.LastRewardedPlacement);
        // Other results may be reported along the way, so the list only has to contain this one.
        Assert.Contains(("speed_up", ZelvAnalytics.OfferResults.RewardedSucceed), offers);
    }

    /// <summary>
    /// Two different limits on the same button: a used-up cap leaves it visible but locked, while
    /// enough coins remove it together with the cap text.
    /// </summary>
    [Fact]
    public void With_the_cap_used_up_the_rewarded_button_cannot_be_pressed_and_a_rich_player_is_not_offered_the_ad()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        LevelFlowGame.CheckRewardedByCoins(true);
        CurrencyManager.Coins.Value = 0;
        ZelvConstants.TotalRewardedUseCount = 25;
        OpenOffer(game, 25);
        Assert.Equal("0/25", Offer.rewardedCapText!.Value);
        Assert.False(Offer.buyWithRewardedAdButton!.Interactable);

        // Exactly the price, so having just enough coins already counts as being able to pay.
        // Refresh is called to make the open offer read the new amount.
        CurrencyManager.Coins.Value = 300;
        game.Host.RunOnMainThread(Offer.Refresh);
        Assert.False(Offer.buyWithRewardedAdButton.GameObject.ActiveSelf);
        Assert.False(Offer.rewardedCapArea!.ActiveSelf);
    }
}
