/*
 * Checks the two remote layers, level overrides and A/B alternatives, that can replace shipped
 * levels. A LiveOps flag holds the URL of a layer's catalogue, which names the records to fetch.
 * Each test puts files on the loopback server, starts a game with three shipped levels, steps the
 * host until loading ends and then asks the manager for levels by zero-based index. Content that
 * is refused must leave the shipped level in place and log exactly one problem.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Catalog;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.Level.Catalog;

public sealed class RemoteLevelLayerTests : IDisposable
{
    private readonly LevelCatalogFixture _game = new();
    private readonly LoopbackContentServer _server = new();
    /// <summary>
    /// The random source is static and one test replaces it. Field initialisers run before any test
    /// body, so this holds the earlier source for Dispose to put back.
    /// </summary>
    private readonly IRandomSource _previousRandom = GameRandom.Source;

    public RemoteLevelLayerTests() => _game.AddLevels(3, 2);

    public void Dispose()
    {
        GameRandom.Source = _previousRandom;
        _server.Dispose();
        _game.Dispose();
    }

    private string Url(string path) => _server.BaseUrl + path;

    /// <summary>
    /// A catalogue left null sends no flag at all for that layer. Loopback HTTP has to be allowed
    /// before the start, because the start itself begins loading the overrides.
    /// </summary>
    private LevelManager StartWith(string? overridesCatalog = null, string? abCatalog = null)
    {
        var flags = new List<LiveOpsFlag>();
        if (overridesCatalog is not null) flags.Add(new LiveOpsFlag("LevelOverrides", Url(overridesCatalog)));
        if (abCatalog is not null) flags.Add(new LiveOpsFlag("LevelABTests", Url(abCatalog)));
        _game.AllowLoopbackHttp = true;
        return _game.Start(flags.ToArray());
    }

    private void Await(Func<Task> start)
    {
        Task task = null!;
        _game.Host.RunOnMainThread(() => task = start());
        var watch = Stopwatch.StartNew();
        // The limit is wall-clock time and not a number of frames, since real HTTP requests are
        // under way. Each turn steps the game so its main-thread work can go on, and sleeps
        // briefly to leave time for the network threads.
        while (!task.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            _game.Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(task.IsCompleted, "the remote layer did not finish loading");
        // Rethrows the exception of a failed load, so the test fails with the actual cause.
        task.GetAwaiter().GetResult();
    }

    /// <summary>Waits for the load of the override layer that the start-up began.</summary>
    private void AwaitStartUpOverrides(LevelManager manager) => Await(() => manager.LevelOverridesCatalog.Loading ?? Task.CompletedTask);

    /// <summary>
    /// The {LevelOverrides} prefix resolves to the folder of the catalogue: with ovr/catalog.json,
    /// the file overrides.json is fetched from ovr/overrides.json.
    /// </summary>
    private void ServeCatalogue(string path, params (string Key, string Type, string File)[] entries) =>
        _server.Put(path, new JObject
        {
            ["magic"] = AssetCatalogueManager.CatalogHeaderMagic,
            ["entries"] = new JArray(entries.Select(e => new JObject { ["key"] = e.Key, ["type"] = e.Type, ["location"] = "{LevelOverrides}/" + e.File })),
        }.ToString());

    /// <summary>
    /// An override takes two steps: the overrides list maps level number 2 to the key remote-2, and
    /// the catalogue maps that key to a file. The record text is served as given, so a test can
    /// send a broken one. Level number 2 is index 1 in the assertions.
    /// </summary>
    private void ServeOverride(string levelText)
    {
        ServeCatalogue("ovr/catalog.json", ("LevelOverrides", nameof(SoLevelOverridesData), "overrides.json"), ("remote-2", nameof(SoLevelData), "remote-2.json"));
        _server.Put("ovr/overrides.json", "{\"entries\":[{\"levelNumber\":2,\"level\":\"remote-2\"}]}");
        _server.Put("ovr/remote-2.json", levelText);
    }

    /// <summary>
    /// Evaluated anew on each access, so it has to be read after the step whose log entries matter.
    /// </summary>
    private List<LogEntry> Problems => _game.Logged.Where(e => e.Level >= LogLevel.Warning).ToList();

    [Fact]
    public void An_override_catalogue_replaces_one_level_and_keeps_the_others()
    {
        ServeOverride(LevelRecordStore.Write(LevelCatalogFixture.Level("remote-2", cells: 4)));
        var manager = StartWith(overridesCatalog: "ovr/catalog.json");

        AwaitStartUpOverrides(manager);

        Assert.Equal("remote-2", manager.GetLevelData(1, true)!.name);
        // Passing false asks for the shipped level and ignores the override that true has just
        // returned.
        Assert.Equal("level-2", manager.GetLevelData(1, false)!.name);
        Assert.Equal("level-1", manager.GetLevelData(0, true)!.name);
        // Fetched files are kept on disk, so a successful load leaves something in the cache
        // folder.
        Assert.NotEmpty(Directory.GetFiles(AssetCatalog.Current.CacheFolder));
        Assert.Empty(Problems);

        // The same flag again changes nothing and fetches nothing.
        var requests = _server.RequestCount;
        // The URL in the flag is the one already loaded, so the second call must end without
        // touching the server.
        Await(manager.LoadLevelOverridesAsync);
        Assert.Equal(requests, _server.RequestCount);
    }

    public static TheoryData<string, string> BadRecords()
    {
        var shortOfBullets = LevelCatalogFixture.Level("remote-2", cells: 4);
        // The level has four cells but now only three bullets. The record still parses, so it has
        // to be turned down by a check of its contents.
        shortOfBullets.BlasterData![0][0].bulletCount = 3;
        var farCell = LevelCatalogFixture.Level("remote-2");
        // This too is well-formed text: only the position, 40,000 against a limit of 64, makes it
        // unacceptable.
        farCell.LayerData[0].VoxelPositions[0] = new Vector3Int(0, 40_000, 0);
        // The first record breaks off in the middle of its JSON. The last is padded with as many
        // spaces as the size limit has bytes, so the text around them pushes it over the limit.
        return new TheoryData<string, string>
        {
            { "{\"format\": 1, \"dockCount\": 5, \"content\": {\"groups\": [", "remote-2" },
            { LevelRecordStore.Write(shortOfBullets), "only 3 Red bullets" },
            { LevelRecordStore.Write(farCell), "outside ±64" },
            { "{\"dockCount\": 5, \"content\": " + new string(' ', (int)RemoteContentPolicy.DefaultMaxBytes) + "{}}", "cap" },
        };
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_malformed_oversized_or_unplayable_record_is_rejected_and_the_shipped_level_stays(string record, string reason)
    {
        ServeOverride(record);
        var manager = StartWith(overridesCatalog: "ovr/catalog.json");
        AwaitStartUpOverrides(manager);

        var played = manager.GetLevelData(1, true)!;

        Assert.Equal("level-2", played.name);
        // Exactly one problem may be logged, however the record failed.
        var line = Assert.Single(Problems);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        // The record's key may stand in the message or in the attached exception, so both texts
        // are searched.
        Assert.Contains("remote-2", line.Message + line.Exception?.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not json at all", "is not JSON")]
    [InlineData("{\"entries\": []}", "catalogue header")]
    public void A_malformed_remote_catalogue_leaves_the_layer_off_and_is_tried_again_later(string catalogue, string reason)
    {
        // One case is not JSON at all. The other parses but lacks the magic header value, so the
        // two reach different checks.
        _server.Put("ovr/catalog.json", catalogue);
        var manager = StartWith(overridesCatalog: "ovr/catalog.json");

        AwaitStartUpOverrides(manager);

        Assert.Equal("level-2", manager.GetLevelData(1, true)!.name);
        Assert.Contains(reason, Assert.Single(Problems).Message, StringComparison.Ordinal);
        // The URL is not kept after a failure. A later refresh with the same flag therefore does
        // not take the layer for loaded, as it does after a success.
        Assert.Null(manager.LevelOverridesCatalog.URL);
    }

    [Fact]
    public void Plain_http_to_another_machine_is_refused_without_a_request()
    {
        // The loopback permission is switched on here as well, which shows that it does not extend
        // to other hosts.
        _game.AllowLoopbackHttp = true;
        var manager = _game.Start(new LiveOpsFlag("LevelOverrides", "http://levels.example.com/catalog.json"));

        AwaitStartUpOverrides(manager);

        Assert.Contains("plain http is only allowed to this machine", Assert.Single(Problems).Message, StringComparison.Ordinal);
        Assert.Equal("level-2", manager.GetLevelData(1, true)!.name);
    }

    [Fact]
    public void An_entry_whose_hash_is_not_a_sha256_is_refused_before_any_file_or_request()
    {
        // The hash is shaped like a relative path. It must be refused for its form before it can
        // play any part in a file name or a download.
        _server.Put("ovr/catalog.json", new JObject
        {
            ["magic"] = AssetCatalogueManager.CatalogHeaderMagic,
            ["entries"] = new JArray(new JObject
            {
                ["key"] = "LevelOverrides", ["type"] = nameof(SoLevelOverridesData), ["location"] = "{LevelOverrides}/overrides.json", ["hash"] = "../../../../escape",
            }),
        }.ToString());
        _server.Put("ovr/overrides.json", "{\"entries\":[]}");
        var manager = StartWith(overridesCatalog: "ovr/catalog.json");

        AwaitStartUpOverrides(manager);

        Assert.Contains("which is not a SHA-256 in hex", Assert.Single(Problems).Message, StringComparison.Ordinal);
        // The single request is the catalogue itself. The overrides file is on the server but must
        // not be fetched.
        Assert.Equal(1, _server.RequestCount);
        Assert.Equal("level-2", manager.GetLevelData(1, true)!.name);
    }

    [Fact]
    public void A_remote_catalogue_may_not_shadow_a_shipped_key()
    {
        // The second entry reuses the key of a shipped level. If it were accepted, remote content
        // could take the place of a shipped record without any override naming it.
        ServeCatalogue("ovr/catalog.json", ("LevelOverrides", nameof(SoLevelOverridesData), "overrides.json"), ("level-2", nameof(SoLevelData), "remote-2.json"));
        var manager = StartWith(overridesCatalog: "ovr/catalog.json");

        AwaitStartUpOverrides(manager);

        Assert.Contains("level-2", Assert.Single(Problems).Message, StringComparison.Ordinal);
        Assert.Equal("level-2", manager.GetLevelData(1, true)!.name);
    }

    [Fact]
    public void The_override_hides_the_A_B_alternative_of_the_same_position()
    {
        ServeOverride(LevelRecordStore.Write(LevelCatalogFixture.Level("remote-2")));
        _server.Put("ab/catalog.json", new JObject
        {
            ["magic"] = AssetCatalogueManager.CatalogHeaderMagic,
            ["entries"] = new JArray(
                new JObject { ["key"] = "LevelABTests", ["type"] = nameof(SoLevelABTestsData), ["location"] = "tests.json" },
                new JObject { ["key"] = "ab-2", ["type"] = nameof(SoLevelData), ["location"] = "ab-2.json" },
                new JObject { ["key"] = "ab-3", ["type"] = nameof(SoLevelData), ["location"] = "ab-3.json" }),
        }.ToString());
        _server.Put("ab/tests.json", "{\"entries\":[{\"levelNumber\":2,\"levels\":[\"ab-2\"]},{\"levelNumber\":3,\"levels\":[\"ab-3\"]}]}");
        _server.Put("ab/ab-2.json", LevelRecordStore.Write(LevelCatalogFixture.Level("ab-2")));
        _server.Put("ab/ab-3.json", LevelRecordStore.Write(LevelCatalogFixture.Level("ab-3")));
        // Scripted draws keep chance out of the A/B choice, so the names asserted below are the
        // same in each run. They are set before the game starts and loads anything.
        GameRandom.Source = new ScriptedRandomSource(1, 1);
        var manager = StartWith(abCatalog: "ab/catalog.json");

        // The start-up helper waits only for overrides, so the A/B layer is loaded explicitly
        // here.
        Await(manager.LoadLevelABTestsAsync);
        Assert.Equal("ab-2", manager.GetLevelData(1, true)!.name);

        // The override arrives with a later flag refresh, which reloads both layers.
        _game.SetFlags(new LiveOpsFlag("LevelOverrides", Url("ovr/catalog.json")), new LiveOpsFlag("LevelABTests", Url("ab/catalog.json")));
        Await(manager.LoadLevelOverridesAsync);

        Assert.Equal("remote-2", manager.GetLevelData(1, true)!.name);
        // Number 3 has no override, so its A/B alternative stays in force after the reload. At
        // number 2 the override has just won over ab-2.
        Assert.Equal("ab-3", manager.GetLevelData(2, true)!.name);
        Assert.Equal("level-3", manager.GetLevelData(2, false)!.name);
        Assert.Empty(Problems);
    }
}
