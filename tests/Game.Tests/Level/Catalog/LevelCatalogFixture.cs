using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Catalog;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.Level.Catalog;

/// <summary>
/// A headless game whose content folder is a small level catalogue written for the test: level files, the
/// level list and the content catalogue, loaded through the real asset catalogue.
/// </summary>
public sealed class LevelCatalogFixture : IDisposable
{
    private readonly Action<LogEntry> _capture;
    private readonly List<JObject> _entries = new();
    private readonly JArray _list = new();

    public LevelCatalogFixture()
    {
        Log.ConsoleEnabled = false;
        ContentRoot = Path.Combine(Path.GetTempPath(), "vv-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "levels"));
        // The flag defaults and the live-ops features' content come as shipped; the levels are the test's own.
        foreach (var folder in new[] { "remote", "liveops" })
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "content", folder);
            if (!Directory.Exists(shipped)) continue;
            Directory.CreateDirectory(Path.Combine(ContentRoot, folder));
            foreach (var file in Directory.GetFiles(shipped)) File.Copy(file, Path.Combine(ContentRoot, folder, Path.GetFileName(file)));
        }

        Host = new HeadlessHost(new RuntimeOptions { ContentRoot = ContentRoot, WallClock = new ManualWallClock(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc)) });
        _capture = entry =>
        {
            lock (Logged) Logged.Add(entry);
        };
        Host.Runtime.MessageLogged += _capture;
    }

    public HeadlessHost Host { get; }

    public string ContentRoot { get; }

    public List<LogEntry> Logged { get; } = new();

    public LevelManager Manager { get; private set; } = null!;

    public RemoteConfigManager? Config { get; private set; }

    /// <summary>Lets remote catalogues come over plain HTTP from this machine, from the start-up's first load on.</summary>
    public bool AllowLoopbackHttp { get; set; }

    /// <summary>A plain level: <paramref name="cells"/> red voxels and one red blaster that covers them.</summary>
    public static SoLevelData Level(string name, int cells = 3, LevelDifficulty difficulty = LevelDifficulty.Normal)
    {
        var blaster = new BlasterData { id = 1, color = ColorType.Red, bulletCount = cells };
        return new SoLevelData
        {
            name = name,
            dockCount = 5,
            Difficulty = difficulty,
            LayerData = new[] { new LayerData { colorType = ColorType.Red, VoxelPositions = Enumerable.Range(0, cells).Select(x => new Vector3Int(x, 0, 0)).ToArray() } },
            BlasterData = new[] { new[] { blaster } },
        };
    }

    /// <summary>Writes a level file and lists it in the catalogue (and, unless <paramref name="listed"/> is false, in the level list).</summary>
    public SoLevelData AddLevel(SoLevelData level, bool supportsLoop = false, bool listed = true)
    {
        AddLevelFile(level.name, LevelRecordStore.Write(level), supportsLoop, listed);
        return level;
    }

    /// <summary>Writes <paramref name="text"/> as the file of level <paramref name="key"/> and lists it as <see cref="AddLevel"/> does.</summary>
    public void AddLevelFile(string key, string text, bool supportsLoop = false, bool listed = true)
    {
        File.WriteAllText(Path.Combine(ContentRoot, "levels", key + ".json"), text);
        _entries.Add(new JObject { ["key"] = key, ["type"] = nameof(SoLevelData), ["location"] = key + ".json" });
        if (listed) _list.Add(new JObject { ["key"] = key, ["supportsLoop"] = supportsLoop });
    }

    /// <summary>Lists level <paramref name="key"/> at <paramref name="url"/>, in the catalogue and the level list: a record that loads over frames.</summary>
    public void AddLevelAt(string key, string url)
    {
        _entries.Add(new JObject { ["key"] = key, ["type"] = nameof(SoLevelData), ["location"] = url });
        _list.Add(new JObject { ["key"] = key, ["supportsLoop"] = false });
    }

    /// <summary>Adds <paramref name="count"/> plain levels "level-1"…; the loopable positions are 0-based.</summary>
    public void AddLevels(int count, params int[] loopable)
    {
        for (var i = 0; i < count; i++) AddLevel(Level("level-" + (i + 1)), loopable.Contains(i));
    }

    /// <summary>
    /// Writes the catalogue and the list, starts the asset catalogue, and starts the game on them, with these
    /// flags served from the first refresh on.
    /// </summary>
    public LevelManager Start(params LiveOpsFlag[] flags)
    {
        File.WriteAllText(Path.Combine(ContentRoot, "levels", "index.json"), new JObject { ["levels"] = _list }.ToString());
        var entries = new JArray(_entries) { new JObject { ["key"] = SoLevelsData.AssetKey, ["type"] = nameof(SoLevelsData), ["location"] = "index.json" } };
        File.WriteAllText(Path.Combine(ContentRoot, "levels", "catalog.json"), new JObject { ["magic"] = AssetCatalogueManager.CatalogHeaderMagic, ["entries"] = entries }.ToString());
        AssetCatalogueManager.InitializeAsync().GetAwaiter().GetResult();
        AssetCatalog.Current.RemotePolicy.AllowLoopbackHttp = AllowLoopbackHttp;
        var list = AssetCatalog.Current.LoadAssetAsync(SoLevelsData.AssetKey).WaitForCompletion() as SoLevelsData
            ?? throw new InvalidOperationException("The test level list did not load.");

        return Boot(list, flags);
    }

    /// <summary>Starts the game with a content catalogue that lists no level and no level list.</summary>
    public LevelManager StartWithoutCatalogue()
    {
        File.WriteAllText(Path.Combine(ContentRoot, "levels", "catalog.json"), new JObject { ["magic"] = AssetCatalogueManager.CatalogHeaderMagic, ["entries"] = new JArray() }.ToString());
        return Boot(null, []);
    }

    /// <summary>Places the remote configuration with these flag values and waits for its first refresh.</summary>
    public void SetFlags(params LiveOpsFlag[] flags)
    {
        Config!.LiveOpsClient = new LocalLiveOpsFlagClient(flags);
        // On the main thread, as the game refreshes, so the work it starts continues there.
        Host.RunOnMainThread(() => Config.RefreshSatoriFlagsAsync().Forget());
        Host.StepUntil(() => flags.All(flag => Config.HasSatoriFlag(flag.Name)), 600);
    }

    private LevelManager Boot(SoLevelsData? list, LiveOpsFlag[] flags)
    {
        var options = new GameBootOptions()
            .WithPlatform(p => p with { Clock = Host.Runtime.Clock.WallClock })
            .Configure<SoHolder>(holder => holder.Configure(list, null, null))
            .Configure<RemoteConfigManager>(config => config.LiveOpsClient = new LocalLiveOpsFlagClient(flags));
        GameBoot.Install(Host.Runtime, options);
        Host.Runtime.Scenes.LoadScene(GameBoot.LoaderScene);
        if (!Host.StepUntil(() => LoaderSceneManager.IsHandedOver(Host.Runtime), 600)) throw new InvalidOperationException("The game did not start.");
        Config = RemoteConfigManager.Instance!;
        Host.StepUntil(() => flags.All(flag => Config.HasSatoriFlag(flag.Name)), 600);
        Manager = LevelManager.Instance!;

        // A new player's save announces its migration to the newest layout; that is the start's, not the test's.
        lock (Logged) Logged.RemoveAll(entry => entry.Message.StartsWith("Migrating cloud data: 0 -> ", StringComparison.Ordinal));
        return Manager;
    }

    public void Dispose()
    {
        Host.Runtime.MessageLogged -= _capture;
        Host.Dispose();
        try
        {
            Directory.Delete(ContentRoot, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
