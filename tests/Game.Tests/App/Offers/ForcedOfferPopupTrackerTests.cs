/*
 * Drives a ForcedOfferPopupTracker directly, with hand-built rules and a clock the tests set, and
 * checks when it asks for its popup and how its counters move. The usual path is to set the time,
 * call ShouldRequestOnMainMenuArrival on the main thread, then call MarkShown if the popup counts
 * as displayed. Those two calls belong together, because a request stays pending until MarkShown
 * ends it. The cases cover counted arrivals, the limit window, session starts, visit overrides and
 * a clock that is set back.
 */
using System.Globalization;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Offers;

/// <summary>The pacing of an offer that opens by itself, arrival by arrival on a stepped clock.</summary>
public sealed class ForcedOfferPopupTrackerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each data row gets its own
    /// fixture and clock.
    /// </summary>
    private readonly GameFixture _game = new();

    /// <summary>
    /// Home arrivals at the given hours (every requested popup is shown at once): which of them ask for the popup,
    /// and the arrival count after each.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 24f, "0 0 0 0 0 0 0", "1 0 0 1 0 0 1", "1 2 3 4 5 6 7")]
    [InlineData(1, 2, 24f, "0 1 2 23 24 25", "1 1 0 0 1 1", "1 2 2 2 1 2")]
    [InlineData(2, 1, 10f, "0 1 5 10 11 12", "1 0 0 1 0 0", "1 1 1 1 1 1")]
    [InlineData(0, -1, 24f, "0 1 2", "0 0 0", "0 0 0")]
    [InlineData(1, 0, 24f, "0 1 2", "0 0 0", "0 0 0")]
    public void Arrivals_ask_for_the_popup_on_every_mod_th_count_within_the_window_limit(int mod, int limit, float resetHours, string hours, string requested, string counts)
    {
        // An arrival is due when the count before it divides by mod: with mod 3 the counts 0, 3
        // and 6 ask, which are the first, fourth and seventh arrivals. A mod or limit of 0 asks
        // for nothing and leaves the count at 0, while a limit of -1 sets no cap. Once the limit
        // is used up, arrivals are not counted either: with mod 1 and limit 2 the count stays at 2
        // at hours 2 and 23, then hour 24 starts a new window and the count restarts at 1.
        var rule = new OfferPopupRule { mod = mod, limit = limit, limitResetHours = resetHours };
        var tracker = Tracker();
        var start = _game.Clock.UtcNow;
        var asked = new List<int>();
        var counted = new List<int>();
        foreach (var hour in Numbers(hours))
        {
            // Hours are offsets from the fixed start, not steps from the previous arrival.
            _game.Clock.UtcNow = start.AddHours(hour);
            _game.Host.RunOnMainThread(() =>
            {
                var request = tracker.ShouldRequestOnMainMenuArrival(rule, isSessionStart: false);
                // Without this call the request would stay pending and the next arrival would ask
                // again whatever its count.
                if (request) tracker.MarkShown();
                asked.Add(request ? 1 : 0);
                counted.Add(tracker.ArrivalCount);
            });
        }

        Assert.Equal(Numbers(requested), asked);
        Assert.Equal(Numbers(counts), counted);
    }

    [Fact]
    public void The_window_opens_at_the_first_popup_shown_not_at_the_first_arrival()
    {
        var rule = new OfferPopupRule { mod = 2, limit = 2, limitResetHours = 24 };
        var tracker = Tracker();
        var start = _game.Clock.UtcNow;
        _game.Host.RunOnMainThread(() =>
        {
            Assert.True(tracker.ShouldRequestOnMainMenuArrival(rule, false));
            // Asking alone leaves the window unset, so time spent waiting in the queue does not
            // use up any of the window.
            Assert.Equal(DateTime.MinValue, tracker.LimitWindowStart);
        });

        // Shown an hour later (the home-screen queue gave other screens their turn first).
        _game.Clock.UtcNow = start.AddHours(1);
        _game.Host.RunOnMainThread(tracker.MarkShown);

        // The window start is kept in local time, so the expected value adds the clock's offset to
        // the UTC time of showing.
        _game.Host.RunOnMainThread(() => Assert.Equal(start.AddHours(1) + _game.Clock.LocalOffset, tracker.LimitWindowStart));
        Assert.Equal(1, tracker.WindowShownCount);
    }

    [Fact]
    public void A_request_not_shown_stays_pending_and_asks_again_without_a_new_due_count()
    {
        var rule = new OfferPopupRule { mod = 3, limit = -1, limitResetHours = 24 };
        var tracker = Tracker();

        _game.Host.RunOnMainThread(() =>
        {
            Assert.True(tracker.ShouldRequestOnMainMenuArrival(rule, false));
            // The queue dropped it: the next arrival asks again though its count (1) is not due.
            Assert.True(tracker.ShouldRequestOnMainMenuArrival(rule, false));
            // The repeated request was still counted as an arrival, so a pending popup does not
            // freeze the count.
            Assert.Equal(2, tracker.ArrivalCount);
            tracker.MarkShown();
            // MarkShown ended the pending request, and the count of 2 does not divide by 3, so
            // nothing is left to ask for.
            Assert.False(tracker.ShouldRequestOnMainMenuArrival(rule, false));
        });
        Assert.Equal(1, tracker.WindowShownCount);
    }

    [Theory]
    [InlineData(0f, "0 0.5 1", "1 1 1")]
    [InlineData(24f, "0 23 24 30", "1 0 1 0")]
    public void A_session_start_asks_once_per_interval_and_neither_counts_nor_opens_a_window(float intervalHours, string hours, string requested)
    {
        // Mod 1 and limit 1 would make an ordinary arrival count and open a window at once, so
        // counters still at zero in the end show that the session path bypasses both.
        var rule = new OfferPopupRule { mod = 1, limit = 1, limitResetHours = 24, runOnSessionStart = true, sessionStartIntervalHours = intervalHours };
        var tracker = Tracker();
        var start = _game.Clock.UtcNow;
        var asked = new List<int>();
        // Parsed as double here because Numbers takes whole numbers and would throw on "0.5".
        foreach (var hour in hours.Split(' ').Select(text => double.Parse(text, CultureInfo.InvariantCulture)))
        {
            _game.Clock.UtcNow = start.AddHours(hour);
            _game.Host.RunOnMainThread(() =>
            {
                // The interval runs from the last showing: with 24 hours, hour 23 is too early,
                // hour 24 asks, and hour 30 is just six hours after that.
                var request = tracker.ShouldRequestOnMainMenuArrival(rule, isSessionStart: true);
                if (request) tracker.MarkShown();
                asked.Add(request ? 1 : 0);
            });
        }

        Assert.Equal(Numbers(requested), asked);
        Assert.Equal((0, 0, DateTime.MinValue), (tracker.ArrivalCount, tracker.WindowShownCount, tracker.LimitWindowStart));
    }

    [Fact]
    public void A_visit_the_override_list_names_asks_for_the_popup_without_moving_the_counters()
    {
        // With mod 0 the arrival count never asks, so a true result has to come from the override
        // list.
        var rule = new OfferPopupRule { mod = 0, limit = -1 };
        var tracker = Tracker();
        _game.Host.RunOnMainThread(() =>
        {
            // Entries are matched to visits in order: the first visit meets an empty list, the
            // second meets "noAds", the name Tracker() gives its tracker.
            RemoteConfigManager.Instance!.OfferPopupConfig.mainMenuVisitOverrides = [new MainMenuVisitOverride { offers = [] }, new MainMenuVisitOverride { offers = ["noAds"] }];
            var visits = HomePageCoordinator.Instance!.MainMenuVisitCounter;
            visits.RegisterVisit();
            Assert.False(tracker.ShouldRequestOnMainMenuArrival(rule, false));
            visits.RegisterVisit();
            Assert.True(tracker.ShouldRequestOnMainMenuArrival(rule, false));
            tracker.MarkShown();
        });

        Assert.Equal((0, 0, DateTime.MinValue), (tracker.ArrivalCount, tracker.WindowShownCount, tracker.LimitWindowStart));
    }

    [Fact]
    public void The_offers_clock_never_goes_back_so_a_clock_set_back_keeps_the_window_closed()
    {
        var rule = new OfferPopupRule { mod = 1, limit = 1, limitResetHours = 24 };
        var tracker = Tracker();
        var start = _game.Clock.UtcNow;
        _game.Host.RunOnMainThread(() => Assert.True(tracker.ShouldRequestOnMainMenuArrival(rule, false)));
        _game.Host.RunOnMainThread(tracker.MarkShown);

        // A day and more forward opens a new window; set back by two days, the clock reads the latest time it saw.
        _game.Clock.UtcNow = start.AddHours(25);
        _game.Host.RunOnMainThread(() => Assert.True(tracker.ShouldRequestOnMainMenuArrival(rule, false)));
        _game.Host.RunOnMainThread(tracker.MarkShown);
        _game.Clock.UtcNow = start.AddHours(-23);
        _game.Host.RunOnMainThread(() =>
        {
            Assert.Equal(start.AddHours(25), OfferClock.UtcNow);
            // The offers clock still reads hour 25, so the window opened then is zero hours old
            // and its limit of 1 is spent.
            Assert.False(tracker.ShouldRequestOnMainMenuArrival(rule, false));
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Splits on single spaces, so a doubled space or an empty string would make int.Parse throw.
    /// </summary>
    private static List<int> Numbers(string text) => text.Split(' ').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToList();

    private static ForcedOfferPopupTracker Tracker() => new("Test", "noAds");
}
