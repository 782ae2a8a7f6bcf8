/*
 * Checks how typed asset references load, share and release level records, and how catalogue
 * failures are logged. The tests work on the small catalogue of LevelCatalogFixture: levels are
 * added first, Start then writes the catalogue and boots the game, and only after that is
 * AssetCatalog.Current used. Remote loads are begun on the main thread and waited for by stepping
 * the host. The failure filter is called directly, without a started game.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Tests.Level.Catalog;

public sealed class AssetReferenceTests : IDisposable
{
    private readonly LevelCatalogFixture _game = new();

    /// <summary>
    /// Adds level-1 and level-2. The second argument is a 0-based position, so level-2 is the one
    /// that supports looping. This must come before Start, which writes the list.
    /// </summary>
    public AssetReferenceTests() => _game.AddLevels(2, 1);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Two_waits_on_one_remote_reference_share_one_download_and_one_asset()
    {
        using var server = new LoopbackContentServer();
        server.Put("c.json", new JObject
        {
            ["magic"] = AssetCatalogueManager.CatalogHeaderMagic,
            ["entries"] = new JArray(new JObject { ["key"] = "far", ["type"] = nameof(SoLevelData), ["location"] = "far.json" }),
        }.ToString());
        server.Put("far.json", LevelRecordStore.Write(LevelCatalogFixture.Level("far")));
        _game.Start();
        var catalog = AssetCatalog.Current;
        // The test server speaks plain HTTP. This is set after Start because Start overwrites it
        // with the fixture's own setting, which is false here.
        catalog.RemotePolicy.AllowLoopbackHttp = true;
        Task<IResourceLocator> loading = null!;
        _game.Host.RunOnMainThread(() => loading = catalog.LoadContentCatalogAsync(server.BaseUrl + "c.json"));
        while (!loading.IsCompleted) _game.Host.Step();
        MainThreadTasks.Finished(loading);
        // Fetching the catalogue has already cost requests, so only those made after this point
        // count for the asset.
        var requestsBefore = server.RequestCount;

        var reference = new SoLevelDataAssetReference("far");
        Task<SoLevelData?> first = null!, second = null!;
        // Both calls are made in one main-thread action, so the second comes before the host is
        // stepped again and meets a load still under way.
        _game.Host.RunOnMainThread(() =>
        {
            first = reference.LoadAssetAsync();
            second = reference.LoadAssetAsync();
        });
        while (!(first.IsCompleted && second.IsCompleted))
        {
            _game.Host.Step();
            // Gives the server's and the download's threads time to run between frames.
            Thread.Sleep(1);
        }

        var loaded = MainThreadTasks.Finished(first);
        Assert.Same(loaded, MainThreadTasks.Finished(second));
        Assert.Equal("far", loaded!.name);
        Assert.Equal(requestsBefore + 1, server.RequestCount);
        Assert.Same(loaded, reference.Asset);
    }

    [Fact]
    public void Release_gives_the_record_back_and_a_reference_never_loaded_releases_nothing()
    {
        _game.Start();
        var catalog = AssetCatalog.Current;
        var a = new SoLevelDataAssetReference("level-2");
        var b = new SoLevelDataAssetReference("level-2");
        var never = new SoLevelDataAssetReference("level-1");
        // The start has loaded assets of its own, so the test compares with this count and not
        // with zero.
        var loadedBefore = catalog.LoadedAssetCount;

        var record = a.LoadAsset();
        Assert.Same(record, b.LoadAsset());
        never.ReleaseAsset();
        a.ReleaseAsset();
        // The second release by the same reference must do nothing. If it counted, it would use up
        // the hold of b, and the record would be gone at the next assertion.
        a.ReleaseAsset();

        Assert.True(catalog.IsLoaded("level-2"));
        Assert.Null(a.Asset);
        b.ReleaseAsset();
        Assert.False(catalog.IsLoaded("level-2"));
        Assert.Equal(loadedBefore, catalog.LoadedAssetCount);
        Assert.NotSame(record, a.LoadAsset()); // a fresh load after release reads the file again
    }

    [Fact]
    public void A_reference_of_another_type_reads_as_none_and_an_unknown_key_fails_once()
    {
        _game.Start();

        // The key exists but names a single level, not a level list, so the type does not match
        // and the result is null.
        Assert.Null(new AdvancedAssetReference<SoLevelsData>("level-1").LoadAsset());
        Assert.Null(new SoLevelDataAssetReference("no-such-level").LoadAsset());
        // Single covers both loads: the wrong type logs nothing at warning level or above, and the
        // unknown key logs exactly once.
        Assert.Contains("no-such-level", Assert.Single(_game.Logged, e => e.Level >= LogLevel.Warning).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shipped_entry_may_not_point_outside_its_catalogue_folder()
    {
        // A valid record that really exists, so the null below cannot come from a missing or
        // unreadable file.
        File.WriteAllText(Path.Combine(_game.ContentRoot, "secret.json"), LevelRecordStore.Write(LevelCatalogFixture.Level("secret")));
        // The catalogue lies in the levels folder, so "../secret.json" leads to the file just
        // written, one folder up.
        var catalogue = Path.Combine(_game.ContentRoot, "levels", "escape.json");
        File.WriteAllText(catalogue, new JObject
        {
            ["magic"] = AssetCatalogueManager.CatalogHeaderMagic,
            ["entries"] = new JArray(new JObject { ["key"] = "secret", ["type"] = nameof(SoLevelData), ["location"] = "../secret.json" }),
        }.ToString());
        _game.Start();
        _game.Host.RunOnMainThread(() => AssetCatalog.Current.LoadContentCatalogAsync(catalogue).GetAwaiter().GetResult());

        Assert.Null(new SoLevelDataAssetReference("secret").LoadAsset());
        Assert.Contains("outside its catalogue's folder", Assert.Single(_game.Logged, e => e.Level >= LogLevel.Warning).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a failure with the level it must be logged at; null means that it is dropped.
    /// A provider failure is still found two wrappers deep and stays a warning, while a wrapped
    /// disk failure is an error.
    /// </summary>
    public static TheoryData<Exception, LogLevel?> Failures() => new()
    {
        { new RemoteProviderException("u", "download broke"), LogLevel.Warning },
        { new InvalidOperationException("GroupOperation failed; Failed to load content catalog"), null },
        { new InvalidOperationException("Content update not available."), null },
        { new InvalidOperationException("Unable to load ContentCatalogData from x"), LogLevel.Warning },
        { new InvalidOperationException("wrapper", new InvalidOperationException("middle", new RemoteProviderException("u", "inner broke"))), LogLevel.Warning },
        { new InvalidOperationException("wrapper", new IOException("disk")), LogLevel.Error },
        { new IOException("plain failure"), LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_catalogue_failure_filter_warns_drops_or_logs_an_error(Exception failure, LogLevel? expected)
    {
        AssetCatalogueManager.CustomExceptionHandler(null, failure);

        var logged = _game.Logged.Where(e => e.Level >= LogLevel.Warning).ToList();
        if (expected is null)
        {
            Assert.Empty(logged);
            return;
        }

        Assert.Equal(expected, Assert.Single(logged).Level);
        // Holds for the doubly wrapped row only: the message logged is the innermost one, not that
        // of a wrapper.
        if (failure.InnerException?.InnerException is RemoteProviderException) Assert.Equal("inner broke", logged[0].Message);
    }
}
