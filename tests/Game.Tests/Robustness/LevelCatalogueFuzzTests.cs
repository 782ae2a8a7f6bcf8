using System.Text;
using Newtonsoft.Json;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Level;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Catalog;
using Xunit.Abstractions;

namespace VoxelVolley.Game.Tests.Robustness;

/// <summary>
/// Randomised files of the shipped level catalogue, made from the shipped ones: level records (and one with every
/// kind of special object and a replacement level), the content catalogue and the level list. Each reader either
/// reads a file or rejects it with its own error: a level that is not playable (one line naming it), a catalogue
/// format error, a JSON error of the list. A record it reads writes and reads back the same. The series is fixed;
/// for a longer or another one, set <c>VOXELVOLLEY_FUZZ_SCALE</c> and <c>VOXELVOLLEY_FUZZ_SEED</c> (see
/// <see cref="ReaderFuzz"/>).
/// </summary>
public sealed class LevelCatalogueFuzzTests(ITestOutputHelper output)
{
    private const int RecordCases = 1_500;
    private const int CatalogueCases = 1_000;
    private const int ListCases = 1_000;

    private static readonly string LevelsFolder = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    [Fact]
    public void A_damaged_level_record_reads_or_is_reported_as_not_playable_on_one_line()
    {
        var seeds = new[] { "level-001", "level-003", "level-005", "custom-round-level" }.Select(Shipped).ToList();
        seeds.Add(("a record with every special object", Encoding.UTF8.GetBytes(EverySpecialObject())));

        var run = ReaderFuzz.Run("Level record", MutatedFile.From(seeds), RecordCases, ReadsOrIsNotPlayable, () => new HostFixture());

        output.WriteLine(run.ToString());
        run.AssertBothOutcomes(0.02);
    }

    [Fact]
    public void A_damaged_content_catalogue_reads_or_fails_with_a_catalogue_error()
    {
        var run = ReaderFuzz.Run("Content catalogue", MutatedFile.From([Shipped("catalog")]), CatalogueCases, file =>
            ReaderFuzz.Accepts<CatalogFormatException>(() => ContentCatalog.Parse(file.Text, "fuzz", isRemote: false, AssetCatalogueManager.CatalogHeaderMagic)));

        output.WriteLine(run.ToString());
        run.AssertBothOutcomes(0.02);
    }

    [Fact]
    public void A_damaged_level_list_reads_or_fails_with_a_json_error()
    {
        var run = ReaderFuzz.Run("Level list", MutatedFile.From([Shipped("index")]), ListCases, file =>
            ReaderFuzz.Accepts<JsonException>(() => LevelAssetReaders.ReadLevelList(file.Text)));

        output.WriteLine(run.ToString());
        run.AssertBothOutcomes(0.02);
    }

    private static bool ReadsOrIsNotPlayable(MutatedFile file)
    {
        var entry = new CatalogEntry("fuzzed", nameof(SoLevelData), "fuzzed.json", null);
        SoLevelData level;
        try
        {
            level = LevelAssetReaders.ReadLevel(file.Text, entry);
        }
        catch (LevelValidationException e)
        {
            Assert.StartsWith("Level ", e.Message, StringComparison.Ordinal);
            ReaderFuzz.AssertOneLine(e.Message);
            return false;
        }

        var written = LevelRecordStore.Write(level);
        Assert.Equal(written, LevelRecordStore.Write(LevelAssetReaders.ReadLevel(written, entry)));
        return true;
    }

    private static (string Name, byte[] Bytes) Shipped(string name) => ("the shipped " + name, File.ReadAllBytes(Path.Combine(LevelsFolder, name + ".json")));

    private static string EverySpecialObject()
    {
        using var host = new HostFixture();
        var level = LevelJsonParser.Parse(LevelJsonFixtures.Full);
        level.name = "everything";
        level.dockCount = 4;
        var replacement = LevelJsonParser.Parse(LevelJsonFixtures.Full);
        replacement.name = "everything-dda0";
        replacement.dockCount = 5;
        level.DifficultyAdjustments = [new SoLevelData.DifficultyAdjustment(3, replacement)];
        return LevelRecordStore.Write(level);
    }
}
