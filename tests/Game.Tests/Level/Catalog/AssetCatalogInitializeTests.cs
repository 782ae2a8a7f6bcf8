/*
 * Checks how the asset catalogue reports catalogues it cannot read, and that it can be started
 * again afterwards. The files lie in a temporary folder that the constructor creates and Dispose
 * deletes.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Tests.Level.Catalog;

public sealed class AssetCatalogInitializeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-catalogs-" + Guid.NewGuid().ToString("N"));

    public AssetCatalogInitializeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_header_too_long_for_64_bits_is_a_wrong_header()
    {
        // 10^20 is above the 64-bit maximum of about 9.2 x 10^18, so the overflow must surface as
        // a format error.
        Assert.Throws<CatalogFormatException>(() => ContentCatalog.Parse("""{ "magic": 100000000000000000000, "entries": [] }""", "long", isRemote: true, expectedMagic: 5));
    }

    [Fact]
    public void A_broken_shipped_catalogue_fails_the_start_but_the_ones_after_it_still_load()
    {
        // Not written yet, and listed first, so the good file only loads if the start goes on past
        // a failure.
        var missing = Path.Combine(_folder, "missing.json");
        var good = Path.Combine(_folder, "good.json");
        File.WriteAllText(good, new JObject
        {
            ["entries"] = new JArray(new JObject { ["key"] = "kept", ["type"] = "Text", ["location"] = "kept.txt" }),
        }.ToString());
        var catalog = new AssetCatalog();

        var start = catalog.InitializeAsync(new[] { missing, good });

        Assert.True(start.IsFaulted);
        // A task wraps its failure in an AggregateException, so the real one is inside.
        Assert.IsType<CatalogFormatException>(start.Exception!.InnerException);
        Assert.False(catalog.IsInitialized);
        Assert.True(catalog.TryLocate("kept", out _, out _));

        // Once the broken one is mended, starting again adds it and leaves the one already in use alone.
        File.Copy(good, missing);
        Assert.True(catalog.InitializeAsync(new[] { missing, good }).IsCompletedSuccessfully);
        Assert.True(catalog.IsInitialized);
        // One locator for each path: the good file is not added twice.
        Assert.Equal(2, catalog.Locators.Count);
    }
}
