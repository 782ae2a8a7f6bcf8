/*
 * Tests rewarded-ad requests in a headless game, along with the main-thread queue and the
 * sample-ad settings they lean on. An ad test builds a LevelFlowGame, makes its requests on the
 * main thread, and steps frames until the awaited report has come in, since reports do not arrive
 * at a fixed frame. The managers are reached through static Instance properties, so the game has
 * to exist before they are used. A fill rate of 0 makes loads fail, which gives the tests for the
 * notice and the retry their starting point.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Ads;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Tests.Ads;

/// <summary>Rewarded ads through the ad policy over the local sample-ad service, whose reports arrive on worker threads.</summary>
public sealed class RewardedAdTests
{
    /// <summary>
    /// Swapped in as the network monitor to make the game choose the offline text over the
    /// not-ready one.
    /// </summary>
    private sealed class Offline : INetworkMonitor
    {
        public bool Online => false;
    }

    [Fact]
    public void A_ready_ad_plays_its_card_and_pays_once_when_the_countdown_ends()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var rewards = 0;
        var shown = 0;
        var succeeded = new List<AdInfo>();
        EventManager.CustomZelvEvents.OnRewardShowed += () => shown++;
        EventManager.CustomZelvEvents.OnRewardSucceeded += succeeded.Add;
        game.WaitForRewardedAd();
        var format = AdManager.Instance!.RewardedAd!;

        // True means the ad was accepted for showing. The reward callback runs later, when the ad
        // reports it.
        Assert.True(game.Host.OnMainThread(() => ZelvAdLogicManager.Instance!.TryShowRewarded(() => rewards++, "heart")));
        Assert.True(format.IsShowLocked);
        Assert.Equal("heart", game.Ads.CurrentCard!.Placement);
        // Asking again while the first ad holds the show lock is refused and brings up the notice.
        // The callback adds 10, so a wrongly paid refusal would show up in the total.
        Assert.False(game.Host.OnMainThread(() => ZelvAdLogicManager.Instance!.TryShowRewarded(() => rewards += 10, "heart")));
        Assert.True(UIManager.Instance!.AdNotReadyController!.GameObject.ActiveSelf);

        // The wait covers the reward and the close together, because having one reported does not
        // mean the other has been.
        game.StepUntilReported(() => succeeded.Count > 0 && !format.IsShowing, "the reward and the close are reported");
        Assert.Equal(1, rewards);
        Assert.Equal(1, shown);
        Assert.Equal(1, CloudSaveData.Instance.TotalRewardedImpressions);
        Assert.Null(game.Ads.CurrentCard);
        // Another ad has to become ready after the close, or this wait does not succeed.
        game.WaitForRewardedAd();
    }

    [Fact]
    public void A_failed_request_does_not_take_over_the_reward_of_the_ad_on_screen()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var paid = new List<string>();
        game.WaitForRewardedAd();

        Assert.True(game.Host.OnMainThread(() => ZelvAdLogicManager.Instance!.TryShowRewarded(() => paid.Add("shown"), "play_on")));
        // The refused request carries a different placement and label, so the list tells whose
        // callback was paid.
        Assert.False(game.Host.OnMainThread(() => ZelvAdLogicManager.Instance!.TryShowRewarded(() => paid.Add("refused"), "claim_2x_reward")));
        game.StepUntilReported(() => paid.Count > 0, "the reward is reported");
        // Extra frames give a late or second payment the chance to appear before the list is
        // checked.
        game.Host.Step(5);

        Assert.Equal(["shown"], paid);
    }

    [Theory]
    [InlineData(true, AdNotReadyController.NotReadyText)]
    [InlineData(false, AdNotReadyController.OfflineText)]
    public void Without_an_ad_the_request_fails_with_the_notice_and_a_reported_failure(bool online, string text)
    {
        // With nothing to fill the request, the load fails and no ad can be ready.
        using var game = new LevelFlowGame(LevelFlowGame.Options(fillRate: 0));
        if (!online) HiroController.Instance!.Monitor = new Offline();
        var offered = new List<(string, string)>();
        EventManager.CustomZelvEvents.OnSomethingOffered += (offer, result) => offered.Add((offer, result));
        var format = AdManager.Instance!.RewardedAd!;
        // The failure has to be recorded first, as the retry flag and the error code below
        // describe it.
        game.StepUntilReported(() => format.LoadFailuresSinceLastLoad > 0, "the load fails");
        Assert.True(format.IsLoadRetryPending);
        Assert.Equal(204, format.LastLoadErrorCode);

        Assert.False(game.Host.OnMainThread(() => ZelvAdLogicManager.Instance!.TryShowRewarded(() => { }, "speed_up")));

        var notice = UIManager.Instance!.AdNotReadyController!;
        Assert.Equal(text, notice.MessageText!.Value);
        // The failure is reported once, under the placement that was asked for.
        Assert.Equal([("speed_up", "rewarded_fail")], offered);
        Assert.Null(game.Ads.CurrentCard);
    }

    /// <summary>
    /// The second Show comes one second after the first, so a timer left over from the first would
    /// hide the notice too early.
    /// </summary>
    [Fact]
    public void A_second_not_ready_request_restarts_the_notice_which_leaves_2_2_seconds_after_it()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options(fillRate: 0));
        var notice = UIManager.Instance!.AdNotReadyController!;
        game.Host.RunOnMainThread(notice.Show);
        game.Host.Step(game.Frames(1f));
        game.Host.RunOnMainThread(notice.Show);
        // Restarting puts the bar back at its hidden start position, so it slides in anew.
        Assert.Equal(AdNotReadyController.HiddenY, notice.NotificationBar!.AnchoredPosition.Y);

        // This is 3.1 seconds after the first Show but only 2.1 after the second, so the notice
        // must still be up. The next 0.2 seconds take it to 2.3, past the 2.2 second limit.
        game.Host.Step(game.Frames(2.1f));
        Assert.True(notice.GameObject.ActiveSelf);
        game.Host.Step(game.Frames(0.2f));
        Assert.False(notice.GameObject.ActiveSelf);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_next_frame_in_order_and_one_failure_stops_no_other()
    {
        using var game = new GameFixture();
        var dispatcher = MainThreadDispatcher.Instance!;
        var ran = new List<string>();
        // The test's own thread steps the host, so this is the id that queued work must run under.
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var posted = new Thread(() =>
        {
            dispatcher.Enqueue(() => ran.Add("first"));
            dispatcher.Enqueue(() => throw new InvalidOperationException("broken callback"));
            dispatcher.Enqueue(() =>
            {
                ran.Add("third");
                threads.Add(Environment.CurrentManagedThreadId);
            });
            // A null must not throw here: an unhandled exception on a plain thread ends the whole
            // process.
            dispatcher.Enqueue(null);
        });
        posted.Start();
        // Joining makes sure the queue is complete, so the empty list shows that posting alone
        // runs nothing.
        posted.Join();
        Assert.Empty(ran);

        game.Host.Step();

        Assert.Equal(["first", "third"], ran);
        Assert.Equal([mainThread], threads);
        // The exception is logged, not lost, and "third" still runs after it.
        Assert.Contains(game.Logged, entry => entry.Message.Contains("broken callback", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sample_ad_settings_file_is_read_checked_and_falls_back_to_its_defaults()
    {
        // The GUID gives each run its own folder, so runs side by side cannot read each other's
        // file.
        var dir = Path.Combine(Path.GetTempPath(), "vv-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "ads"));
        var file = Path.Combine(dir, SampleAdSettings.FileName);
        try
        {
            using var host = new HostFixture();
            // No file has been written yet, so this checks the defaults for a missing one.
            Assert.Equal(1.0, SampleAdSettings.Load(dir).FillRate);

            File.WriteAllText(file, "{\"fillRate\": 0, \"loadLatencyMs\": 250, \"showSeconds\": 3}");
            var read = SampleAdSettings.Load(dir);
            Assert.Equal((0.0, 250, 3f), (read.FillRate, read.LoadLatencyMilliseconds, read.ShowSeconds));

            // Values out of range are pulled to the nearest limit: 1.7 becomes 1, -4 becomes 0,
            // and 0 seconds becomes 0.5.
            File.WriteAllText(file, "{\"fillRate\": 1.7, \"loadLatencyMs\": -4, \"showSeconds\": 0}");
            var clamped = SampleAdSettings.Load(dir);
            Assert.Equal((1.0, 0, 0.5f), (clamped.FillRate, clamped.LoadLatencyMilliseconds, clamped.ShowSeconds));

            File.WriteAllText(file, "{ not json");
            Assert.Equal(new SampleAdSettings().LoadLatencyMilliseconds, SampleAdSettings.Load(dir).LoadLatencyMilliseconds);
            // The count spans the loads so far, so adding or moving a Load above this line can
            // change it.
            Assert.Equal(4, host.Logged.Count(entry => entry.Level == LogLevel.Error));

            // Infinity has no usable nearest limit, so the default is used and the log names the
            // file, the key and the value.
            File.WriteAllText(file, "{\"fillRate\": 0, \"showSeconds\": Infinity}");
            Assert.Equal(new SampleAdSettings().ShowSeconds, SampleAdSettings.Load(dir).ShowSeconds);
            Assert.Contains(host.Logged, entry => entry.Message == $"{file}: \"showSeconds\" is Infinity, not a finite number; the sample-ad defaults apply.");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_retry_can_be_cut_short_at_most_every_five_seconds()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options(fillRate: 0));
        var format = AdManager.Instance!.RewardedAd!;
        // A retry is pending only after a failed load, so the test waits for the failure before
        // cutting the wait short.
        game.StepUntilReported(() => format.LoadFailuresSinceLastLoad == 1, "the first load fails");

        // This starts a load at once, which clears the pending flag.
        game.Host.RunOnMainThread(format.LoadNowIfRetryPending);
        Assert.False(format.IsLoadRetryPending);
        // The second failure makes a retry pending again. Without it the next call would have
        // nothing to cut short and would prove nothing.
        game.StepUntilReported(() => format.LoadFailuresSinceLastLoad == 2, "the load cut short fails");
        // Coming too soon after the first, this call is ignored and the retry stays pending.
        game.Host.RunOnMainThread(format.LoadNowIfRetryPending);
        Assert.True(format.IsLoadRetryPending);
    }
}
