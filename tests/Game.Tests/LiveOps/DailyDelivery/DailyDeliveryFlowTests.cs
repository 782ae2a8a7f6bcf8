/*
 * Plays the daily calendar end to end on a headless game whose preferences live in memory. A test
 * builds a save, `Game` writes it into the store and starts the game on it, and the helpers then
 * wait for the popup, tap the claim and compare both the live currencies and the stored JSON with
 * the content's own day data. The game is reached through static managers and a scene search, so
 * `Controller` and `Wallet` need a running game. To reach a later day, a test advances the clock
 * first and returns home second, because the arrival is what brings the popup up.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;

namespace VoxelVolley.Game.Tests.LiveOps.DailyDelivery;

/// <summary>
/// The calendar as a player meets it on the headless game, by taps on its claim button: the first home arrival of
/// each day from level 17 slides the popup in with the day to claim, the claim pays it and writes it, and missed
/// days follow the rules.
/// </summary>
public sealed class DailyDeliveryFlowTests
{
    [Fact]
    public void Each_days_first_home_arrival_at_level_17_pays_the_next_day_and_a_week_away_starts_the_other_table()
    {
        // Held by the test as well as the game, so that `AssertSaved` can read what the game
        // wrote.
        var store = new MemoryPreferenceStore();
        using var game = Game(Save(level: 17), store);
        var host = game.Host;
        var delivery = Controller();
        var table = delivery.dailyDeliverySo!;

        // Day 1 of the odd table: 100 coins.
        AwaitPopup(game, delivery);
        Assert.Equal(MetaScreenType.DailyDelivery, HomePageCoordinator.Instance!.Current);
        // The first card is the claimable one and the other six lie ahead, which also pins the
        // number of cards to seven.
        Assert.Equal([DailyDeliveryDayState.Current, .. Enumerable.Repeat(DailyDeliveryDayState.Upcoming, 6)], delivery.dayCards.Select(card => card.State));
        var wallet = Wallet();
        ClaimAndAwaitClose(game, delivery);
        AssertPaid(wallet, table.oddCycleDays[0]);
        AssertSaved(store, cycle: 1, claimed: 1);
        Assert.Null(HomePageCoordinator.Instance.Current);

        // A second arrival the same day shows nothing.
        ReturnHome(game);
        // Two seconds give a popup that was wrongly asked for time to appear before its absence is
        // asserted.
        host.StepSeconds(2f);
        Assert.False(delivery.IsShown);

        // The next day pays day 2.
        game.Clock.Advance(TimeSpan.FromDays(1));
        ReturnHome(game);
        AwaitPopup(game, delivery);
        Assert.Equal([DailyDeliveryDayState.Passed, DailyDeliveryDayState.Current], delivery.dayCards.Take(2).Select(card => card.State));
        // Read afresh before each claim, since `AssertPaid` adds one day's rewards to this
        // snapshot and an older one would miss the days already paid.
        wallet = Wallet();
        ClaimAndAwaitClose(game, delivery);
        AssertPaid(wallet, table.oddCycleDays[1]);
        AssertSaved(store, cycle: 1, claimed: 2);

        // Two days missed: the cycle goes on with day 3 (infinite lives and coins).
        game.Clock.Advance(TimeSpan.FromDays(3));
        ReturnHome(game);
        AwaitPopup(game, delivery);
        wallet = Wallet();
        ClaimAndAwaitClose(game, delivery);
        AssertPaid(wallet, table.oddCycleDays[2]);
        // `AssertPaid` covers coins and the three boosters only, so the infinite lives of this day
        // need a check of their own.
        Assert.True(HeartManager.Hearts.IsInfinite);
        AssertSaved(store, cycle: 1, claimed: 3);

        // A week away: the next cycle begins at its first day, from the even table.
        game.Clock.Advance(TimeSpan.FromDays(8));
        ReturnHome(game);
        AwaitPopup(game, delivery);
        // Three days were claimed in the old cycle. If the count had carried over, the first three
        // cards would still read as passed.
        Assert.All(delivery.dayCards, card => Assert.NotEqual(DailyDeliveryDayState.Passed, card.State));
        wallet = Wallet();
        ClaimAndAwaitClose(game, delivery);
        AssertPaid(wallet, table.evenCycleDays[0]);
        AssertSaved(store, cycle: 2, claimed: 1);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_claim_writes_the_rewards_and_the_claimed_day_in_the_same_save_write()
    {
        var store = new MemoryPreferenceStore();
        var save = Save(level: 30);
        // Six days claimed, the last of them yesterday, leave index 6 to claim, which is the last
        // day of the table.
        save.DailyDeliveryClaimedDayCount = 6;
        using var game = Game(save, store, lastClaimDaysAgo: 1);
        var delivery = Controller();
        AwaitPopup(game, delivery);
        var wallet = Wallet();

        // The special day's counters roll up over seconds; the save on disk has them the moment the claim is written.
        PlayKit.Tap(game.Host, delivery.claimButton!.RectTransform);
        // Asserted while the claim is still running, so that the JSON read next is the early write
        // and not one made when the popup closes.
        Assert.True(delivery.IsClaiming);
        var written = JObject.Parse(store.GetString(CloudSaveManager.PlayerPrefsKey));
        var day = delivery.dailyDeliverySo!.oddCycleDays[6];
        Assert.Equal(7, (int)written["DailyDelDay"]!);
        // The expected balance is the one before the tap plus the day's coins. Coins are stored as
        // a plain number, while the magnets below sit in an object under `Value`.
        Assert.Equal(wallet.Coins + Paid(day, CurrencyType.Coin), (long)written["Coins"]!);
        Assert.Equal(wallet.Magnets + Paid(day, CurrencyType.Booster1), (long)written["Magnet"]!["Value"]!);
    }

    [Fact]
    public void Below_level_17_no_delivery_is_asked_for_and_a_claim_tap_on_a_claimed_day_pays_nothing()
    {
        // The block disposes this game before the next one starts, which matters because the
        // assertions look at static instances.
        using (var game = Game(Save(level: 16), new MemoryPreferenceStore()))
        {
            game.Host.StepSeconds(3f);
            Assert.False(Controller().IsShown);
            // A request waiting behind another screen would not be shown yet, so the queue is
            // checked as well as the popup.
            Assert.DoesNotContain(MetaScreenType.DailyDelivery, HomePageCoordinator.Instance!.Pending);
        }

        using (var game = Game(Save(level: 17), new MemoryPreferenceStore()))
        {
            var delivery = Controller();
            AwaitPopup(game, delivery);
            PlayKit.Tap(game.Host, delivery.claimButton!.RectTransform);
            // Read after the tap, so the first payment is already in it and equality means that
            // the second claim added nothing.
            var wallet = Wallet();
            game.Host.StepSeconds(0.2f);
            // Called directly, which goes past the button and whatever state it is in by now. The
            // claim itself has to refuse a day already claimed, and the count stays at 1.
            delivery.Claim();
            Assert.Equal(wallet, Wallet());
            Assert.Equal(1, CloudSaveData.Instance.DailyDeliveryClaimedDayCount);
        }
    }

    /// <summary>
    /// Builds a save at the given level with the calendar's own fields left at their defaults.
    /// Callers set the claimed count themselves when they need a later day.
    /// </summary>
    internal static CloudSaveData Save(long level)
    {
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = level;
        // The journey has been seen up to here, so only the calendar takes the home screen.
        save.LatestMetaProgressLevel.Value = level;
        return save;
    }

    /// <summary>
    /// Starts a game on the save. With `lastClaimDaysAgo` null the claim date is left untouched;
    /// with 1 it becomes the game's start time one day earlier, in local time because the calendar
    /// counts local dates.
    /// </summary>
    private static LevelFlowGame Game(CloudSaveData save, MemoryPreferenceStore store, int? lastClaimDaysAgo = null)
    {
        if (lastClaimDaysAgo is { } days) save.DailyDeliveryLastClaimDate = Support.HostFixture.DefaultStart.ToLocalTime().AddDays(-days);
        // Has to happen before the game is constructed, so that it starts from this save and not
        // from an empty store.
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        var options = LevelFlowGame.Options();
        options.Preferences = store;
        return new LevelFlowGame(options);
    }

    /// <summary>
    /// `Single` throws when the scene holds no controller or more than one, so a broken setup fails
    /// here and not in a later assertion.
    /// </summary>
    private static DailyDeliveryController Controller() => SceneManager.FindObjectsOfType<DailyDeliveryController>().Single();

    /// <summary>
    /// `Shuffles` is the `MagicWand` currency. The four values correspond in order to `Coin`,
    /// `Booster1`, `Booster2` and `Booster3`, the pairing `AssertPaid` relies on.
    /// </summary>
    private static (long Coins, long Magnets, long Shuffles, long Bounces) Wallet() =>
        (CurrencyManager.Coins.Value, CurrencyManager.Magnet.Value, CurrencyManager.MagicWand.Value, CurrencyManager.Bounce.Value);

    /// <summary>
    /// Adds up the amounts of one currency over the day's slots, so two rewards of the same type
    /// count together. A type the day does not pay sums to 0, which makes `AssertPaid` demand an
    /// unchanged balance for it.
    /// </summary>
    private static long Paid(DailyDeliverySO.DayData day, CurrencyType type) => day.slots.SelectMany(slot => slot.GrantedRewards).Where(r => r.currencyType == type).Sum(r => r.amount);

    private static void AssertPaid((long Coins, long Magnets, long Shuffles, long Bounces) before, DailyDeliverySO.DayData day)
    {
        Assert.Equal(before.Coins + Paid(day, CurrencyType.Coin), CurrencyManager.Coins.Value);
        Assert.Equal(before.Magnets + Paid(day, CurrencyType.Booster1), CurrencyManager.Magnet.Value);
        Assert.Equal(before.Shuffles + Paid(day, CurrencyType.Booster2), CurrencyManager.MagicWand.Value);
        Assert.Equal(before.Bounces + Paid(day, CurrencyType.Booster3), CurrencyManager.Bounce.Value);
    }

    private static void AssertSaved(MemoryPreferenceStore store, int cycle, int claimed)
    {
        var written = JObject.Parse(store.GetString(CloudSaveManager.PlayerPrefsKey));
        Assert.Equal(cycle, (int)written["DailyDelCycle"]!);
        Assert.Equal(claimed, (int)written["DailyDelDay"]!);
        // The stored coins must match the live ones, so a write that recorded the day but not its
        // payment fails.
        Assert.Equal(CurrencyManager.Coins.Value, (long)written["Coins"]!);
    }

    private static void AwaitPopup(LevelFlowGame game, DailyDeliveryController delivery)
    {
        // Being shown is not enough: the popup must also have reached its resting position at Y 0,
        // within six seconds' worth of frames.
        Assert.True(game.Host.StepUntil(() => delivery.IsShown && delivery.popup!.AnchoredPosition.Y == 0f, maxFrames: game.Frames(6f)), "the calendar did not slide in");
        game.Host.Step(2);
        Assert.True(delivery.claimButton!.Interactable);
    }

    private static void ClaimAndAwaitClose(LevelFlowGame game, DailyDeliveryController delivery)
    {
        PlayKit.Tap(game.Host, delivery.claimButton!.RectTransform);
        // Checked before waiting, so that a tap that missed is reported as such and not as a
        // calendar that never closed.
        Assert.True(delivery.IsClaiming, "the tap did not claim");
        Assert.True(game.Host.StepUntil(() => !delivery.IsShown, maxFrames: game.Frames(8f)), "the calendar did not close");
    }

    /// <summary>
    /// Brings the player back to the home canvas and plays the transition through, so the caller
    /// can look for the popup at once.
    /// </summary>
    private static void ReturnHome(LevelFlowGame game)
    {
        game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true));
        game.PassTransition();
    }
}
