/*
 * Tests the remote configuration manager inside a started headless game, with fake clients in
 * place of the live-ops flags and the remote values. Each test boots its game through Start, which
 * returns that game's manager, then steps the host so that fetches, waits and events can run.
 * Calls that take time are started on the main thread and finished by stepping, so a test can look
 * at the state while they are pending. Results are read from the manager's values, its refresh
 * event and the fetch counts of the fakes.
 */
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Tests.Backend;

public sealed class RemoteConfigManagerTests : IDisposable
{
    /// <summary>
    /// Null until the first Start, so Dispose also copes with a test that never got a game going. A
    /// later Start in the same test replaces it.
    /// </summary>
    private GameFixture? _started;

    /// <summary>
    /// Gives a clear message when a test steps the game before Start, in place of a null reference.
    /// </summary>
    private GameFixture _game => _started ?? throw new InvalidOperationException("Start the game first.");

    public void Dispose() => _started?.Dispose();

    /// <summary>
    /// Clients left null stay as the manager has them. The setup action runs before the manager
    /// wakes, so a listener added there also hears a refresh raised during the start itself.
    /// </summary>
    private RemoteConfigManager Start(ILiveOpsFlagClient? flags = null, IRemoteConfigClient? values = null, bool refreshOnStart = true, Action<RemoteConfigManager>? setup = null)
    {
        // The support class finds the manager through a static instance, so the earlier game goes
        // before the next one starts. A manager from an earlier Start must not be used after this.
        _started?.Dispose();
        _started = RemoteConfigTestSupport.StartGame(flags, values, refreshOnStart, setup);
        return RemoteConfigTestSupport.Config;
    }

    [Fact]
    public void Served_from_the_shipped_defaults_the_flags_arrive_as_one_successful_refresh()
    {
        var refreshes = 0;
        // Subscribing after Start returned could miss a refresh that the start had already raised.
        var manager = Start(setup: m => m.OnSatoriFlagsRefreshed += () => refreshes++);
        _game.Host.Step(30);

        Assert.Equal(1, refreshes);
        Assert.True(manager.HasFetchedSatoriFlags);
        // Fetched and cached are told apart: the fetch succeeded, but there was no cached list at
        // launch.
        Assert.False(manager.HadCachedSatoriFlagsAtLaunch);
        Assert.True(manager.IsInitialized);
        Assert.True(manager.LevelVersion.HasRemoteValue);
        Assert.Equal(5f, manager.FailCountdown.Value);
        Assert.Equal(1, manager.LevelVersion.Value);
        Assert.Null(manager.GetSatoriFlag<string?>(RemoteConfigManager.LevelOverridesFlag, null));
        Assert.Equal("20,45,90", manager.GetString("rateUsAndroid", ""));
        Assert.Empty(_game.AllLogged.Warnings());
    }

    [Fact]
    public void A_cached_flag_list_loads_at_the_first_frame_even_when_empty()
    {
        // With the refresh at start switched off, the one event counted below can only come from
        // loading this cached list.
        var client = new FakeLiveOpsClient { CachedFlags = Array.Empty<LiveOpsFlag>() };
        var refreshes = 0;
        var manager = Start(client, refreshOnStart: false, setup: m => m.OnSatoriFlagsRefreshed += () => refreshes++);

        Assert.Equal(1, refreshes);
        // An empty list raises the event but does not count as having cached flags.
        Assert.False(manager.HadCachedSatoriFlagsAtLaunch);
        Assert.False(manager.HasFetchedSatoriFlags);
        Assert.False(manager.HasSatoriFlag("FailCountdown"));
    }

    [Fact]
    public void Without_a_cached_list_nothing_is_raised_at_start_and_a_cached_flag_counts()
    {
        // This manager is checked before the second Start, which disposes its game.
        var none = Start(new FakeLiveOpsClient(), refreshOnStart: false);
        Assert.False(none.HasSatoriFlag("FailCountdown"));

        var client = new FakeLiveOpsClient { CachedFlags = new[] { new LiveOpsFlag("FailCountdown", "9") } };
        var cached = Start(client, refreshOnStart: false);
        Assert.True(cached.HadCachedSatoriFlagsAtLaunch);
        // The cached 9 wins over the shipped default of 5, without any fetch having been asked for
        // at start.
        Assert.Equal(9f, cached.FailCountdown.Value);
    }

    [Fact]
    public void Loading_the_refresh_levels_refreshes_once_each()
    {
        var client = FakeLiveOpsClient.With(("LevelVersion", "4"));
        Start(client, refreshOnStart: false);

        // Seven loads, with 5 and 19 repeated back to back, must end in three fetches: a reload of
        // the same level adds none.
        foreach (var level in new[] { 4, 5, 5, 3, 6, 19, 19 })
        {
            LevelManager.LevelNumber.Value = level;
            EventManager.OnLevelLoaded.Raise(null!);
            // Lets a fetch finish before the next load. Refreshes that overlap share one fetch,
            // which would make the count too low.
            _game.Host.Step(5);
        }

        Assert.Equal(3, client.FetchCount);
    }

    [Fact]
    public void Two_refreshes_at_once_share_one_fetch()
    {
        var client = FakeLiveOpsClient.With(("LevelVersion", "4"));
        var manager = Start(client, refreshOnStart: false);
        // The gate holds the fetch open until its result is set, so the second call is sure to
        // arrive while the first is still under way.
        client.Gate = new TaskCompletionSource();
        var refreshes = 0;
        manager.OnSatoriFlagsRefreshed += () => refreshes++;

        var first = _game.Host.OnMainThread(manager.RefreshSatoriFlagsAsync);
        var second = _game.Host.OnMainThread(manager.RefreshSatoriFlagsAsync);
        _game.Host.Step(3);
        // The joining caller waits for the shared fetch; it is not sent back early with the old
        // values.
        Assert.False(second.IsCompleted);
        client.Gate.SetResult();
        Assert.True(_game.Host.StepUntil(() => first.IsCompleted && second.IsCompleted, 60));

        Assert.Equal(1, client.FetchCount);
        Assert.Equal(1, refreshes);
        Assert.Equal(1, client.StoreCount);
        Assert.Equal(4, manager.LevelVersion.Value);
    }

    [Fact]
    public void A_refresh_retries_and_a_refresh_that_fails_three_times_keeps_the_old_table()
    {
        var client = FakeLiveOpsClient.With(("LevelVersion", "4"));
        var manager = Start(client, refreshOnStart: false);
        // Two failures and then a success make three fetches within one refresh call.
        client.FailuresLeft = 2;
        var refresh = _game.Host.OnMainThread(manager.RefreshSatoriFlagsAsync);
        // Waits of 0.5 s and 1 s of game time follow the two failures.
        _game.Host.StepSeconds(1.4f);
        // 1.4 s is just short of the 1.5 s that the two waits add up to, so the refresh must still
        // be pending.
        Assert.False(refresh.IsCompleted);
        Assert.True(_game.Host.StepUntil(() => refresh.IsCompleted, 120));
        Assert.Equal(3, client.FetchCount);
        Assert.Equal(4, manager.LevelVersion.Value);

        client.Flags = new() { new("LevelVersion", "9") };
        // Three failures use up the attempts of one call, so the 9 set above never arrives: the
        // total goes from 3 fetches to 6, no event is raised and the version stays 4.
        client.FailuresLeft = 3;
        var refreshes = 0;
        manager.OnSatoriFlagsRefreshed += () => refreshes++;
        var failing = _game.Host.OnMainThread(manager.RefreshSatoriFlagsAsync);
        Assert.True(_game.Host.StepUntil(() => failing.IsCompleted, 600));

        Assert.Equal(6, client.FetchCount);
        Assert.Equal(0, refreshes);
        Assert.Equal(4, manager.LevelVersion.Value);
        // A failed refresh does not take back the earlier success.
        Assert.True(manager.HasFetchedSatoriFlags);
    }

    [Fact]
    public void A_refresh_before_the_live_ops_client_is_up_does_nothing()
    {
        var client = new FakeLiveOpsClient { IsInitialized = false };
        // The refresh at start is left on here, so the manager does try and is stopped by the
        // client not being initialised.
        var manager = Start(client);
        _game.Host.Step(5);
        Assert.Equal(0, client.FetchCount);
        Assert.False(manager.HasFetchedSatoriFlags);
    }

    [Fact]
    public void One_listener_that_fails_does_not_keep_the_others_from_the_refresh()
    {
        var manager = Start(new FakeLiveOpsClient(), refreshOnStart: false);
        var heard = 0;
        // The failing listener is added first on purpose: a plain event call would stop at its
        // exception and never reach the second one.
        manager.OnSatoriFlagsRefreshed += () => throw new InvalidOperationException("listener broke");
        manager.OnSatoriFlagsRefreshed += () => heard++;
        var refresh = _game.Host.OnMainThread(manager.RefreshSatoriFlagsAsync);
        Assert.True(_game.Host.StepUntil(() => refresh.IsCompleted, 60));

        Assert.Equal(1, heard);
        // The exception is kept from the other listeners but still reaches the log.
        Assert.Contains(_game.AllLogged, e => e.Exception is InvalidOperationException);
    }

    [Fact]
    public void Typed_getters_do_not_depend_on_the_device_language()
    {
        var values = new FakeRemoteConfigClient();
        values.Values["n"] = "12.5";
        values.Values["whole"] = " -42 ";
        // Above the int maximum of 2,147,483,647, so GetLong reads it while GetInt returns its
        // fallback.
        values.Values["big"] = "9000000000";
        values.Values["yes"] = " TRUE ";
        values.Values["word"] = "hello";
        values.Values["none"] = null;
        var manager = Start(new FakeLiveOpsClient(), values);
        Assert.True(_game.Host.StepUntil(() => manager.IsInitialized, 30));

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // In German the dot separates thousands, so parsing by the current culture could read
            // "12.5" as 125.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // A fraction is not cut down to 12; text that is no whole number gives the fallback.
            Assert.Equal(7, manager.GetInt("n", 7));
            Assert.Equal(12.5f, manager.GetFloat("n", 0f));
            Assert.Equal(12.5, manager.GetDouble("n", 0.0));
            Assert.Equal(-42, manager.GetInt("whole", 0));
            Assert.Equal(9000000000L, manager.GetLong("big", 0));
            Assert.Equal(3, manager.GetInt("big", 3));
            Assert.True(manager.GetBool("yes", false));
            Assert.False(manager.GetBool("word", false));
            Assert.Equal("hello", manager.GetString("word", "x"));
            // A key stored with null and a key that is absent both give the fallback.
            Assert.Equal("x", manager.GetString("none", "x"));
            Assert.Equal("x", manager.GetString("absent", "x"));
        }
        finally
        {
            // Restored even when an assertion fails, so the German culture does not leak into code
            // that runs later on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Initialising_twice_at_once_fetches_once_and_a_failed_fetch_can_be_tried_again()
    {
        // The start's own initialisation is still fetching when the second request joins it.
        var values = new FakeRemoteConfigClient { FailFetch = true, Gate = new TaskCompletionSource() };
        var manager = Start(new FakeLiveOpsClient(), values);
        // Both messages checked at the end are read from this panel's log.
        var panel = CreativeCanvasController.Instance!;
        var joined = _game.Host.OnMainThread(manager.InitializeAsync);
        _game.Host.Step(3);
        Assert.False(joined.IsCompleted);
        values.Gate.SetResult();
        Assert.True(_game.Host.StepUntil(() => joined.IsCompleted, 30));

        Assert.False(MainThreadTasks.Finished(joined));
        // The start's own request and the joined one share a single failed fetch.
        Assert.Equal(1, values.FetchCount);
        Assert.Equal(RemoteConfigManager.State.FailedToInitialize, manager.InitializationState);
        Assert.Contains(_game.AllLogged.Errors(), e => e.Message.Contains("Couldn't fetch FirebaseRemoteConfig data: Failure (Throttled)", StringComparison.Ordinal));

        values.FailFetch = false;
        values.Gate = null;
        values.Values["n"] = "3";
        // The failed state is not final: a call made after it fetches anew, which brings the count
        // to 2.
        var again = _game.Host.OnMainThread(manager.InitializeAsync);
        Assert.True(_game.Host.StepUntil(() => again.IsCompleted, 30));
        Assert.True(MainThreadTasks.Finished(again));
        Assert.Equal(2, values.FetchCount);
        Assert.Equal(3, manager.GetInt("n", 0));
        Assert.Contains("RemoteConfig initialization started.", panel.LogText, StringComparison.Ordinal);
        Assert.Contains("RemoteConfig data loaded and ready for use.", panel.LogText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, "SuccessfullyInitialized")]
    [InlineData(true, "FailedToInitialize")]
    public void The_initialisation_reports_its_steps_what_failed_and_its_result(bool failFetch, string result)
    {
        // The rate-us prompt awaits the initialisation too, and after a failure starts it over: this counts the start's own.
        _started?.Dispose();
        // Start takes no boot options, so the game is made here directly and kept in the field for
        // Dispose.
        _started = RemoteConfigTestSupport.StartGame(new FakeLiveOpsClient(), new FakeRemoteConfigClient { FailFetch = failFetch }, options: new GameBootOptions().LeaveOut<RateUsManager>());
        _game.Host.Step(30);

        var analytics = (RecordingAnalyticsService)PlatformServices.Require<IAnalyticsService>(_game.Runtime);
        // Also fails if the event was sent twice.
        var span = Assert.Single(analytics.Events, e => e.Name == "remote_config_init_completed");
        // Drops the start and end stamps of the single steps. The bare "start" and "end" of the
        // whole span stay, as they have no underscore before them.
        var names = span.Parameters.Select(p => p.Name).Where(name => !name.EndsWith("_start", StringComparison.Ordinal) && !name.EndsWith("_end", StringComparison.Ordinal)).ToList();
        // The names are compared in order. A failed fetch adds only its reason, right after the
        // fetch duration; the activation step is reported in both cases.
        string[] steps = failFetch
            ? ["wait_firebase_duration", "fetch_data_duration", "fetch_data_fail_reason", "activate_duration", "result", "start", "end", "duration"]
            : ["wait_firebase_duration", "fetch_data_duration", "activate_duration", "result", "start", "end", "duration"];
        Assert.Equal(steps, names);
        Assert.Equal(result, span.Parameters.Single(p => p.Name == "result").Value);
        if (failFetch) Assert.Equal("Throttled", span.Parameters.Single(p => p.Name == "fetch_data_fail_reason").Value);
    }
}
