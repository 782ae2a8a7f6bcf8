/*
 * Tests nested stopwatch spans, whose children write their parameters into one analytics event
 * that the root sends when it completes. The first class steps a bare host frame by frame, so
 * durations are exact. The other two boot a game and inspect the event its loader sent, once with
 * the backend and once without. A recording analytics service stands in for the real one in all
 * three and must be in place before the spans complete.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Analytics;

namespace VoxelVolley.Game.Tests.Backend;

using Platform = VoxelVolley.Game.App.Platform;

public class StopwatchEventTests : HostFixture
{
    private readonly RecordingAnalyticsService _analytics = new();

    public StopwatchEventTests() => PlatformServices.Install(Runtime, Platform.Headless with { Analytics = _analytics });

    /// <summary>
    /// Joins the names into one string, so a single comparison covers both the names and their
    /// order.
    /// </summary>
    private static string Names(AnalyticsEvent e) => string.Join(" ", e.Parameters.Select(p => p.Name));

    [Fact]
    public void Children_write_in_the_order_they_end_and_the_root_writes_last()
    {
        var root = new StopwatchEvent("Loader Scene");
        var first = new StopwatchEvent("first", root);
        Host.Step(10);
        var second = new StopwatchEvent("second", root);
        Host.Step(10);
        // The second child ends before the first, so its parameters are written first although it
        // started later.
        second.Dispose();
        Host.Step(10);
        // The first child is still running; completing the root ends it too, at the root's own end
        // time.
        root.Complete();

        var sent = Assert.Single(_analytics.Events);
        Assert.Equal("loader_scene_completed", sent.Name);
        Assert.Equal("second_start second_end second_duration first_start first_end first_duration start end duration", Names(sent));
        Assert.Equal(root.EndTime, first.EndTime);
        // Three rounds of 10 steps at 60 steps a second make half a second.
        Assert.Equal(30.0 / 60.0, root.Duration, 3);
    }

    [Fact]
    public void Completing_twice_or_never_started_sends_nothing_more()
    {
        // A span that never started has nothing to report, so completing it sends no event.
        var idle = new StopwatchEvent("idle", null, autoStart: false);
        idle.Complete();
        Assert.Empty(_analytics.Events);
        var root = new StopwatchEvent("root");
        root.Complete();
        // Dispose also completes a span, so here it comes second and must not send the event
        // again.
        root.Dispose();
        Assert.Single(_analytics.Events);
    }

    [Fact]
    public void A_grandchild_carries_only_its_own_name_and_timestamps_count_from_its_span()
    {
        var root = new StopwatchEvent("root");
        var child = new StopwatchEvent("child", root);
        var grandchild = new StopwatchEvent("leaf", child);
        Host.Step(6);
        // Six steps after the start is 6/60 = 0.1 seconds, the value checked at the end. The mark
        // is the first parameter written, so it is the root's Parameters[0].
        grandchild.AddTimestamp("mark").AddParameter("count", 3L).AddParameter("text", "x");
        Assert.Equal("root_child", child.GetFullName());
        // The full name joins a span to its direct parent only, giving child_leaf and not
        // root_child_leaf. The parameters carry the bare name leaf.
        Assert.Equal("child_leaf", grandchild.GetFullName());
        root.Complete();
        var names = Names(Assert.Single(_analytics.Events));
        Assert.StartsWith("leaf_mark leaf_count leaf_text leaf_start", names);
        Assert.Equal(0.1, (double)root.Parameters[0].Value, 3);
    }
}

public class LoaderStartupTests : GameFixture
{
    /// <summary>
    /// The recorder goes in through the boot options, so it already receives events while the game
    /// starts up. The test gets it back from the platform services.
    /// </summary>
    public LoaderStartupTests()
        : base(new GameBootOptions().WithPlatform(p => p with { Analytics = new RecordingAnalyticsService() }))
    {
    }

    [Fact]
    public void The_start_up_sends_its_spans_in_order_with_the_backend_up_before_the_scene_load()
    {
        var analytics = (RecordingAnalyticsService)PlatformServices.Require<IAnalyticsService>(Runtime);
        var loader = Assert.Single(analytics.Events, e => e.Name == "loader_scene_completed");
        var names = loader.Parameters.Select(p => p.Name).ToList();
        // Each wait adds its three names when it ends, so this order is the order of ending. The
        // timeout and open_game_scene are single entries without a span, placed where they were
        // added, and the root's own three close the list.
        Assert.Equal(
            [
                "wait_level_manager_start", "wait_level_manager_end", "wait_level_manager_duration",
                "wait_hiro_start", "wait_hiro_end", "wait_hiro_duration",
                "wait_scene_load_start", "wait_scene_load_end", "wait_scene_load_duration",
                "wait_hiro_timeout", "open_game_scene",
                "wait_transition_start", "wait_transition_end", "wait_transition_duration",
                "start", "end", "duration",
            ],
            names);
        Assert.Equal(3.0, (double)loader.Parameters[names.IndexOf("wait_hiro_timeout")].Value);
        Assert.True(CloudSaveManager.Instance!.DeferRemoteData);
        Assert.True(HiroController.Instance!.IsInitialized);
        var transitionTime = (double)loader.Parameters[names.IndexOf("wait_transition_duration")].Value;
        // The transition lasts at least a second; the margin of 0.2 allows for the frames around
        // it.
        Assert.InRange(transitionTime, 1.0, 1.2);
    }
}

public class LoaderWithoutBackendTests : GameFixture
{
    /// <summary>
    /// Without HiroController there is no backend to become ready, so the loader has to wait until
    /// its timeout.
    /// </summary>
    public LoaderWithoutBackendTests()
        : base(new GameBootOptions().LeaveOut<HiroController>().WithPlatform(p => p with { Analytics = new RecordingAnalyticsService() }))
    {
    }

    [Fact]
    public void Without_a_backend_the_game_scene_opens_after_three_seconds_and_the_wait_ends_with_the_root()
    {
        var analytics = (RecordingAnalyticsService)PlatformServices.Require<IAnalyticsService>(Runtime);
        // If no event came, the failure message shows everything logged.
        Assert.True(analytics.Events.Count > 0, string.Join(",", AllLogged.Select(l => l.Message)));
        var loader = Assert.Single(analytics.Events, e => e.Name == "loader_scene_completed");
        var values = loader.Parameters.ToDictionary(p => p.Name, p => p.Value);
        // A timestamp counts from the start of its span, so adding start gives the moment the
        // scene opened.
        Assert.True((double)values["start"] + (double)values["open_game_scene"] >= LoaderSceneManager.HiroWaitTimeout);
        // The wait never ended by itself; the root closed it, so both share one end time.
        Assert.Equal(values["end"], values["wait_hiro_end"]);
        // The root's start, end and duration are the last three parameters, and the three of the
        // Hiro wait come right before them, which makes it the last child written.
        Assert.Equal("start", loader.Parameters[^3].Name);
        Assert.Equal("wait_hiro_start", loader.Parameters[^6].Name);
    }
}
