/*
 * Checks the queue that gives the home page to one screen at a time. The tests ask for screens
 * whose callbacks write a name to a shared list, step the host, and compare the list with the
 * expected order. A shown screen keeps its turn until NotifyClosed is called with its type, so a
 * test has to make that call before it can expect the next one. The last two tests leave the list
 * alone and count returns home per day, moving the fixture's clock or resetting the count.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Home;

/// <summary>The home-screen queue on the whole game: one screen at a time, lowest type first, only on the Home page.</summary>
public sealed class HomePageCoordinatorTests : GameFixture
{
    private readonly List<string> _shown = new();

    private static HomePageCoordinator Queue => HomePageCoordinator.Instance!;

    private static UIManager Screens => UIManager.Instance!;

    /// <summary>
    /// Without the animation the home canvas is current at once, with no transition to step
    /// through, and the change does not count as a daily visit.
    /// </summary>
    private void OnHome() => Screens.SetMainCanvas(MainCanvasType.PreGame, false);

    /// <summary>
    /// The callback records a name and closes nothing, so the test decides when the turn ends. The
    /// optional name tells two requests of the same type apart.
    /// </summary>
    private void Ask(MetaScreenType type, string? name = null) => Queue.Request(type, () => _shown.Add(name ?? type.ToString()));

    [Fact]
    public void Requests_of_one_frame_show_lowest_first_one_frame_later_and_the_next_one_frame_after_its_close()
    {
        OnHome();
        // Asked for in the reverse of the expected order, so a queue that went by time of arrival
        // would fail.
        Ask(MetaScreenType.WinStreak);
        Ask(MetaScreenType.DailyDelivery);
        Assert.True(Queue.IsBusy);
        Assert.Empty(_shown);

        Host.Step();
        Assert.Equal(["DailyDelivery"], _shown);
        Assert.Equal(MetaScreenType.DailyDelivery, Queue.Current);
        Host.Step(30);
        Assert.Equal(["DailyDelivery"], _shown);

        // A close for a type that does not hold the turn is ignored; otherwise WinStreak would cut
        // DailyDelivery short.
        Queue.NotifyClosed(MetaScreenType.WinStreak);
        Host.Step(5);
        Assert.Equal(MetaScreenType.DailyDelivery, Queue.Current);

        Queue.NotifyClosed(MetaScreenType.DailyDelivery);
        // Skips the DailyDelivery entry already there: the close itself shows nothing, and the
        // next screen needs one more frame.
        Assert.Empty(_shown.Skip(1));
        Host.Step();
        Assert.Equal(["DailyDelivery", "WinStreak"], _shown);
        Queue.NotifyClosed(MetaScreenType.WinStreak);
        Host.Step();
        Assert.False(Queue.IsBusy);
    }

    [Fact]
    public void A_second_request_for_a_type_replaces_the_first()
    {
        OnHome();
        Ask(MetaScreenType.Journey, "first");
        // Both requests come before a frame is stepped, so the first is still waiting when the
        // second takes its place.
        Ask(MetaScreenType.Journey, "second");
        Host.Step(3);
        Assert.Equal(["second"], _shown);
    }

    [Fact]
    public void Nothing_drains_off_the_home_page_until_the_change_home_ends_or_the_home_page_opens()
    {
        Assert.Equal(MainCanvasType.InGameCore, Screens.CurrentMainCanvas!.Type);
        Ask(MetaScreenType.SeasonPassResult);
        Host.Step(10);
        Assert.Empty(_shown);

        Screens.SetMainCanvas(MainCanvasType.PreGame, true);
        // Stops five frames short of the transition's end, where the request must still wait; the
        // ten frames after it reach five past the end.
        Host.Step(UITransitionFrames() - 5);
        Assert.Empty(_shown);
        Host.Step(10);
        Assert.Equal(["SeasonPassResult"], _shown);
        Queue.NotifyClosed(MetaScreenType.SeasonPassResult);

        // Lowers the shop's unlock level to 1, which keeps the page lock out of a test about the
        // queue.
        Screens.PageButtons.Single(b => b.PageButtonType == PageButtonType.Shop).UnlockedLevel = 1;
        Screens.OpenPage(PageButtonType.Shop);
        Ask(MetaScreenType.StarterOffer);
        Host.Step(10);
        Assert.Single(_shown);
        // The canvas stayed PreGame all along; going back to its Home page is enough to let the
        // waiting request through on the next frame.
        Screens.OpenPage(PageButtonType.Home);
        Host.Step();
        Assert.Equal(["SeasonPassResult", "StarterOffer"], _shown);
    }

    [Fact]
    public void Suspended_requests_pile_up_and_resume_with_the_lowest()
    {
        OnHome();
        // Suspending holds back the showing, not the asking: requests are kept, the queue reports
        // busy, and the player does not count as idle although no screen is up.
        Queue.Suspend();
        Ask(MetaScreenType.CrazyCoins);
        Ask(MetaScreenType.ChainOffer);
        Host.Step(10);
        Assert.Empty(_shown);
        Assert.True(Queue.IsBusy);
        Assert.False(UIManager.IsUserIdle());

        Queue.Resume();
        Host.Step();
        Assert.Equal(["ChainOffer"], _shown);
    }

    [Fact]
    public void A_show_callback_that_throws_is_logged_and_frees_its_turn()
    {
        OnHome();
        // Journey gets no NotifyClosed here. The exception ends its turn, so WinStreak can show
        // within the three frames.
        Queue.Request(MetaScreenType.Journey, () => throw new InvalidOperationException("the journey page is gone"));
        Ask(MetaScreenType.WinStreak);
        Host.Step(3);

        Assert.Equal(["WinStreak"], _shown);
        Assert.Contains(Logged, entry => entry.Message.Contains("the journey page is gone", StringComparison.Ordinal));
        Queue.NotifyClosed(MetaScreenType.WinStreak);
        Host.Step();
        Assert.False(Queue.IsBusy);
    }

    [Fact]
    public void The_idle_wait_holds_while_a_home_screen_runs_and_ends_two_frames_after_it_closes()
    {
        OnHome();
        Ask(MetaScreenType.JewelCollect);
        // The wait starts with the request already made, so it has to last through the twenty
        // frames in which the screen stays open.
        var idle = Host.OnMainThread(UIManager.WaitUntilUserIsIdleAsync);
        Host.Step(20);
        Assert.False(idle.IsCompleted);
        Queue.NotifyClosed(MetaScreenType.JewelCollect);
        Host.Step(4);
        Assert.True(idle.IsCompleted);
    }

    /// <summary>
    /// A number of zero or more is a return home on that day, counted from the first visit. A
    /// negative one moves the clock on by that many days without a return: in [0, -2] the player
    /// returns on day 0, the clock then goes to day 2, and the count reads 0.
    /// </summary>
    public static TheoryData<string, int[], int> Visits => new()
    {
        // Days after the first visit on which the player returns home, and the count read at the end of the last day.
        { "two returns on one day", [0, 0], 2 },
        { "a new day starts again at one", [0, 0, 1], 1 },
        { "a day without a visit reads zero", [0, -2], 0 },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void The_daily_visit_count_counts_animated_returns_home_per_local_day(string what, int[] days, int expected)
    {
        // The text just names the case in the test report.
        _ = what;
        Assert.Equal(0, Queue.DailyMainMenuVisitCount);
        var start = Clock.UtcNow;
        var lastDay = 0;
        foreach (var day in days)
        {
            if (day < 0)
            {
                // Subtracting the negative number moves forward: from day 0, -2 gives 0 - (-2) =
                // 2.
                lastDay -= day;
                Clock.UtcNow = start.AddDays(lastDay);
                continue;
            }

            lastDay = day;
            Clock.UtcNow = start.AddDays(day);
            // Repeated returns start with the home canvas already up. The animated change to
            // PreGame is what counts, so [0, 0] gives 2.
            Screens.SetMainCanvas(MainCanvasType.PreGame, true);
            Host.Step(UITransitionFrames() + 5);
        }

        Assert.Equal(expected, Queue.DailyMainMenuVisitCount);
    }

    [Fact]
    public void The_start_up_switch_is_not_a_visit_and_a_reset_lasts_until_the_next_visit()
    {
        OnHome();
        Assert.Equal(0, Queue.DailyMainMenuVisitCount);
        Screens.SetMainCanvas(MainCanvasType.PreGame, true);
        Host.Step(UITransitionFrames() + 5);
        Assert.Equal(1, Queue.DailyMainMenuVisitCount);
        Queue.ResetDailyMainMenuVisitCount();
        Assert.Equal(0, Queue.DailyMainMenuVisitCount);
        Screens.SetMainCanvas(MainCanvasType.PreGame, true);
        Host.Step(UITransitionFrames() + 5);
        Assert.Equal(1, Queue.DailyMainMenuVisitCount);
        // The default of -1 tells a missing key from a stored count, so this also proves that the
        // visit was written to the preferences.
        Assert.Equal(1, Runtime.Preferences.GetInt(DailyMainMenuVisitCounter.CountKey, -1));
    }

    /// <summary>
    /// Rounds up so that the steps cover the whole transition: an end time of 9.5 frames, for
    /// example, gives 10.
    /// </summary>
    private int UITransitionFrames() => (int)MathF.Ceiling(UITransitionController.EndTime / Host.DeltaTime);
}
