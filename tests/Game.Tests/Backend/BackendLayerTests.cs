/*
 * Exercises the pieces beneath the backend session without a real server: JSON reading, analytics
 * parameters, the systems container and the network monitor. Two helper classes make hidden
 * behaviour visible. Planted counts how often it is constructed, which shows whether a type name
 * in JSON was obeyed, and Recording writes each lifecycle call into a shared list, so the order
 * can be compared as a whole. Storage is kept in memory, and the network probes are delegates the
 * tests control.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.Json;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>The layers under the backend session: answers read safely, the legacy record, the parameter map, the systems container and the network monitor.</summary>
public sealed class BackendLayerTests
{
    /// <summary>
    /// Names Planted in the form Json.NET resolves, with a plus sign before the nested class.
    /// Renaming the class, its container or the assembly means changing this text too.
    /// </summary>
    private const string Smuggled = "{\"$type\":\"VoxelVolley.Game.Tests.Backend.BackendLayerTests+Planted, VoxelVolley.Game.Tests\",\"Path\":\"/tmp/x\"}";

    [Fact]
    public void A_type_name_in_an_answer_makes_no_object_of_that_type()
    {
        // The counter is static and outlives a test instance, so it is reset before counting.
        Planted.Made = 0;
        Assert.IsType<JObject>(SafeJson.Deserialize<object>(Smuggled));
        // The same text one level down, inside a typed answer: the page must still be read, its
        // entry included, without Planted being made.
        var page = SafeJson.Deserialize<RewardMailboxPage>("{\"entries\":[{\"id\":\"1\",\"reward\":" + Smuggled + "}],\"cursor\":\"\"}");
        Assert.Equal("1", Assert.Single(page!.Entries).Id);
        Assert.IsType<JObject>(SafeJson.ParseObject("{\"payload\":" + Smuggled + "}")["payload"]);
        Assert.Equal(0, Planted.Made);

        // The same text read with type names honoured does make one: the check above can fail.
        JsonConvert.DeserializeObject<object>(Smuggled, new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.Auto });
        Assert.Equal(1, Planted.Made);
    }

    /// <summary>
    /// The numbers are the expected seconds and the entry counts of economy and stats, not their
    /// values: coins and gems give 2. An absent, empty or non-numeric duration reads as 0, and an
    /// unknown field is ignored.
    /// </summary>
    public static TheoryData<string, long, int, int> LegacyAnswers => new()
    {
        { "{}", 0, 0, 0 },
        { "{\"lives_infinite_duration\":\"\"}", 0, 0, 0 },
        { "{\"lives_infinite_duration\":\"soon\"}", 0, 0, 0 },
        { "{\"lives_infinite_duration\":\"3600\",\"economy\":{\"coins\":\"50\",\"gems\":\"2\"},\"unknown\":1}", 3600, 2, 0 },
        { "{\"economy\":{\"coins\":\"50\"},\"stats\":{\"wins\":\"7\"}}", 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(LegacyAnswers))]
    public void The_legacy_record_reads_with_defaults_for_what_is_absent_or_unreadable(string answer, long livesSeconds, int economy, int stats)
    {
        var record = SafeJson.Deserialize<GetLegacyPlayerDataResponse>(answer)!;
        Assert.Equal(livesSeconds, record.LivesInfiniteDuration);
        Assert.Equal(economy, record.Economy.Count);
        Assert.Equal(stats, record.Stats.Count);
        Assert.Empty(record.Inventory);
        Assert.Equal(0d, record.AdRevenue);
        Assert.Equal("{}", SafeJson.Serialize(new EmptyRequest()));
    }

    [Fact]
    public void Analytics_parameters_become_a_map_in_which_a_later_name_wins()
    {
        Assert.Empty(BackendClients.ToSatoriParameters([]));
        var map = BackendClients.ToSatoriParameters([new Parameter("level", "3"), new Parameter("mode", "round"), new Parameter("level", "4")]);
        Assert.Equal(2, map.Count);
        Assert.Equal("4", map["level"]);
    }

    /// <summary>
    /// The first run records a, then b! as b fails, and never reaches c. The second run starts at
    /// b, so a appears once in the expected list. Pausing and shutting down then follow the order
    /// of addition as well.
    /// </summary>
    [Fact]
    public async Task The_container_initialises_in_order_of_addition_and_a_retry_starts_where_the_last_one_failed()
    {
        var order = new List<string>();
        var storage = new PreferenceKeyValueStorage(new VoxelVolley.Engine.MemoryPreferenceStore(), "s.");
        var container = new SystemsContainer("HiroController", new NetworkMonitor(new InternetReachabilityProbe(() => true)), storage, null);
        var flaky = new Recording("b", order, failures: 1);
        container.Add(new Recording("a", order));
        container.Add(flaky);
        container.Add(new Recording("c", order));

        await Assert.ThrowsAnyAsync<InvalidOperationException>(() => container.InitializeAsync());
        await container.InitializeAsync();
        await container.PauseResumeAsync(true);
        await container.ShutdownAsync();

        Assert.Equal(["a", "b!", "b", "c", "a paused", "b paused", "c paused", "a down", "b down", "c down"], order);
        Assert.Equal(["a", "b", "c"], container.Select(system => system.Name));
        Assert.Throws<InvalidOperationException>(() => container.Add(flaky));
    }

    [Fact]
    public void A_saved_state_that_does_not_read_is_dropped_and_the_system_starts_without_it()
    {
        var store = new VoxelVolley.Engine.MemoryPreferenceStore();
        // The key is the storage's prefix s. followed by the system's name; it must match for
        // Restore to find the broken text.
        store.SetString("s.NakamaSystem", "{not json");
        var system = new NakamaSystem(null, new Nakama.Client("http", "127.0.0.1", 1, "key"), _ => throw new InvalidOperationException());
        // Adding comes before Restore, because the container is what holds the storage the system
        // reads from.
        new SystemsContainer("HiroController", new NetworkMonitor(new InternetReachabilityProbe(() => true)), new PreferenceKeyValueStorage(store, "s."), null).Add(system);
        system.Restore();
        Assert.Null(system.CachedAccount);
        // The unreadable text is also removed, so the next start does not meet it again.
        Assert.False(store.HasKey("s.NakamaSystem"));
    }

    /// <summary>
    /// Time is passed to Poll as a number, so no real waiting is needed. Polling each half second
    /// from 0 to 29.5 asks the server at 0, 10 and 20, which makes the 3 pings.
    /// </summary>
    [Fact]
    public void The_monitor_is_online_only_while_both_probes_reach_and_the_game_server_is_asked_every_10_s()
    {
        var internet = true;
        var serverUp = true;
        var server = new GameServerReachabilityProbe(_ => serverUp ? Task.CompletedTask : Task.FromException(new InvalidOperationException("down")));
        var monitor = new NetworkMonitor(new InternetReachabilityProbe(() => internet), server);
        var changes = new List<bool>();
        // Subscribed before the first poll, yet the expected list begins with false: being online
        // from the start raises no change.
        monitor.ConnectivityChanged += changes.Add;

        for (var second = 0.0; second < 30.0; second += 0.5) monitor.Poll(second);
        Assert.Equal(3, server.PingCount);
        Assert.True(monitor.Online);

        serverUp = false;
        // The window is as long as the ping interval, so at least one ping falls in it and meets
        // the new server state.
        for (var second = 30.0; second < 40.0; second += 0.5) monitor.Poll(second);
        Assert.False(monitor.Online);
        serverUp = true;
        for (var second = 40.0; second < 50.0; second += 0.5) monitor.Poll(second);
        Assert.True(monitor.Online);
        internet = false;
        // A single poll is enough here, since losing the internet does not wait for a server ping.
        monitor.Poll(51.0);
        Assert.False(monitor.Online);
        Assert.Equal([false, true, false], changes);
    }

    public sealed class Planted
    {
        public Planted() => Made++;

        public static int Made { get; set; }

        public string? Path { get; set; }
    }

    /// <summary>
    /// A system that logs its calls into the list it is given: the bare name for a successful
    /// start, the name with an exclamation mark for a failed one.
    /// </summary>
    private sealed class Recording(string name, List<string> order, int failures = 0) : GameSystem(null)
    {
        private int _failures = failures;

        public override string Name => name;

        public override Task InitializeAsync(CancellationToken cancellationToken = default)
        {
            // Compares before it counts down: with failures at 1 the first call throws and leaves
            // 0, and the next one succeeds.
            if (_failures-- > 0)
            {
                order.Add(name + "!");
                throw new InvalidOperationException(name + " failed");
            }

            order.Add(name);
            // Reached on success alone, so a failed attempt leaves the system marked as not
            // initialised.
            IsInitialized = true;
            return Task.CompletedTask;
        }

        public override Task PauseResumeAsync(bool paused)
        {
            order.Add(name + (paused ? " paused" : " resumed"));
            return Task.CompletedTask;
        }

        public override Task ShutdownAsync()
        {
            order.Add(name + " down");
            return Task.CompletedTask;
        }
    }
}
