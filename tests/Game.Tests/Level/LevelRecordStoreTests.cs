/*
 * Checks that a level record survives being written to JSON and read back, and that bad records
 * are refused. Authored builds a record with distinctive values, and LevelRecordStore.Write and
 * Read carry it to text and back. Refusal is covered at three points: LevelRecordStore.Read throws
 * on malformed fields, LevelAssetReaders.ReadLevel rejects unusable numbers with a message naming
 * the key, and LevelRecordCheck.FindProblem reports what the reader tolerates. A HostFixture is
 * alive around each test.
 */
using System.Numerics;
using Newtonsoft.Json;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class LevelRecordStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// host, and Dispose ends it.
    /// </summary>
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the record used for the round trips. The values differ from one another and from the
    /// defaults, so a field that is dropped or swapped on the way shows up. ParseJson fills in the
    /// groups and columns and returns the level for chaining.
    /// </summary>
    private static SoLevelData Authored()
    {
        var level = new SoLevelData
        {
            name = "stored",
            Version = 3,
            Icon = "icon-heart",
            dockCount = 6,
            rootPosition = new Vector3(0.25f, -1f, 2f),
            rootLocalEulerAngles = new Vector3(10f, 20f, 30f),
            voxelizedObjectCenterPosition = new Vector3(1f, 2f, 3f),
            voxelizedObjectShadowPosition = new Vector3(0f, -4.5f, 0f),
            voxelizedObjectScale = 0.8f,
            Difficulty = LevelDifficulty.Nightmare,
            shouldLoop = true,
            shouldOfferMeteorShower = true,
        }.ParseJson(LevelJsonFixtures.Full);
        // The easier variant points back to its base and the base lists it as an adjustment, which
        // makes a cycle the store has to write without following it forever and restore on
        // reading.
        var easier = new SoLevelData { name = "stored-easier", dockCount = 7, BaseLevel = level }.ParseJson(LevelJsonFixtures.Full);
        level.DifficultyAdjustments = new[] { new SoLevelData.DifficultyAdjustment(3, easier) };
        return level;
    }

    /// <summary>
    /// Each row gives the path of a number, the literal to put there and the exact complaint. 1e39
    /// is a valid double but exceeds the float maximum of about 3.4e38, so it counts as not finite.
    /// Zero is finite and fails the separate rule that the scale must be above 0, whereas negative
    /// infinity is reported as not finite rather than as too small.
    /// </summary>
    public static TheoryData<string, string, string> BadNumbers => new()
    {
        { "rootPosition[1]", "NaN", "NaN is not a finite number. (at rootPosition[1])" },
        { "voxelizedObjectCenterPosition[0]", "Infinity", "Infinity is not a finite number. (at voxelizedObjectCenterPosition[0])" },
        { "rootLocalEulerAngles[2]", "1e39", "1E+39 is not a finite number. (at rootLocalEulerAngles[2])" },
        { "voxelizedObjectScale", "-Infinity", "-Infinity is not a finite number. (at voxelizedObjectScale)" },
        { "voxelizedObjectScale", "0", "The board's scale 0 is not above 0. (at voxelizedObjectScale)" },
        { "content.specialObjects[0].hpTexts[0].position[0]", "NaN", "NaN is not a finite number. (at content.specialObjects[0].hpTexts[0].position[0])" },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_number_that_is_not_finite_or_out_of_range_refuses_the_record_in_one_line_naming_it_the_key_and_the_value(string key, string value, string problem)
    {
        // Starts from a valid written record, so the number swapped in is the one thing wrong with
        // it.
        var stored = Newtonsoft.Json.Linq.JObject.Parse(LevelRecordStore.Write(Authored()));
        // As a file holds it: the bare literal (a JSON writer would quote NaN and the infinities).
        stored.SelectToken(key)!.Replace("@number@");
        // The search text includes the quotation marks, so they vanish together with the marker
        // and the literal stands bare in the JSON.
        var text = stored.ToString().Replace("\"@number@\"", value, StringComparison.Ordinal);

        // The catalog entry is called level-009 while the record calls itself stored, which lets
        // the message show that a refusal names the entry.
        var refused = Assert.Throws<LevelValidationException>(() => LevelAssetReaders.ReadLevel(text, new VoxelVolley.Platform.Catalog.CatalogEntry("level-009", nameof(SoLevelData), "levels/level-009.json", null)));

        Assert.Equal($"Level level-009 is not playable: {problem}", refused.Message);
    }

    /// <summary>
    /// Writes, reads and writes again. Equal texts prove that nothing written is lost on reading,
    /// and the field checks that follow catch what the text comparison cannot: a field the writer
    /// leaves out altogether.
    /// </summary>
    [Fact]
    public void A_stored_record_reads_back_with_every_field_and_its_links()
    {
        var original = Authored();
        var text = LevelRecordStore.Write(original);

        var read = LevelRecordStore.Read(text, "fallback-name");

        Assert.Equal(text, LevelRecordStore.Write(read));
        // The name comes from the record itself; the fallback passed to Read is not used when the
        // record has one.
        Assert.Equal(("stored", 3, "icon-heart", 6, 0.8f), (read.name, read.Version, read.Icon, read.dockCount, read.voxelizedObjectScale));
        Assert.Equal((original.rootPosition, original.rootLocalEulerAngles, original.voxelizedObjectCenterPosition, original.voxelizedObjectShadowPosition),
            (read.rootPosition, read.rootLocalEulerAngles, read.voxelizedObjectCenterPosition, read.voxelizedObjectShadowPosition));
        Assert.Equal(LevelDifficulty.VeryHard, read.Difficulty); // stored as nightmare, read as very hard outside play
        Assert.True(read.shouldLoop && read.shouldOfferMeteorShower);
        Assert.Equal("abc123", read.contentHash);
        Assert.Equal(original.SolutionColumns, read.SolutionColumns);

        // Connections must be restored as references to the placeables that were read. Going from
        // 7 to its first partner and back has to arrive at the very same object, so a copy with
        // equal fields would fail.
        var seven = read.BlasterData!.SelectMany(c => c).Single(p => p.id == 7);
        Assert.Equal(new[] { 4, 9 }, seven.ConnectedBlasters.Select(p => p.id));
        Assert.Same(seven, seven.ConnectedBlasters[0].ConnectedBlasters[0]);

        var adjustment = Assert.Single(read.DifficultyAdjustments);
        Assert.Equal(3, adjustment.AttemptCount);
        // The adjustment's level was stored inside its base, and reading has to set the link
        // upwards again. Both levels report the outer record as their root, and for the outer
        // record that is itself.
        Assert.Same(read, adjustment.Level!.BaseLevel);
        Assert.Same(read, adjustment.Level.RootLevel);
        Assert.Same(read, read.RootLevel);
        Assert.Equal(7, adjustment.Level.dockCount);
    }

    /// <summary>
    /// Takes the kinds from the enum, so a newly added BlasterType is covered without touching the
    /// test and fails here if the store cannot handle it.
    /// </summary>
    [Fact]
    public void Every_placeable_kind_is_stored_and_read_back_as_itself()
    {
        var kinds = Enum.GetValues<BlasterType>();
        var level = new SoLevelData { name = "kinds", dockCount = 5 }.ParseJson("""{ "groups": [], "turrets": { "columns": [] } }""");
        // All kinds go into one column with ids counting from 1, so the order after reading can be
        // compared directly with the enum order.
        level.BlasterData = new[] { kinds.Select((kind, i) => new BlasterData { id = i + 1, Type = kind, color = ColorType.Red, bulletCount = 3 }).ToArray() };

        var read = LevelRecordStore.Read(LevelRecordStore.Write(level), "kinds");

        Assert.Equal(kinds, read.BlasterData!.Single().Select(p => p.Type));
    }

    /// <summary>
    /// 100000000000000000000 is 1e20, beyond the 64-bit maximum of about 9.2e18, so the JSON reader
    /// cannot deliver it as a long. Both a single number and an array element are tried. The record
    /// also has no format key, which Read accepts, although a wrong format value is refused.
    /// </summary>
    [Fact]
    public void A_whole_number_too_long_for_64_bits_reads_as_the_nearest_float_where_a_float_is_stored()
    {
        var read = LevelRecordStore.Read(
            """{ "dockCount": 5, "voxelizedObjectScale": 100000000000000000000, "rootPosition": [100000000000000000000, 0, 0], "content": { "groups": [], "turrets": { "columns": [] } } }""",
            "long");

        Assert.Equal(1e20f, read.voxelizedObjectScale);
        Assert.Equal(1e20f, read.rootPosition.X);
    }

    /// <summary>
    /// Null columns must come back as null and not as an empty array, and HasIvyLock has to cope
    /// with that null.
    /// </summary>
    [Fact]
    public void A_record_without_columns_is_stored_and_read_back_without_columns()
    {
        var level = Authored();
        level.BlasterData = null;
        level.DifficultyAdjustments = Array.Empty<SoLevelData.DifficultyAdjustment>();

        var read = LevelRecordStore.Read(LevelRecordStore.Write(level), "x");

        Assert.Null(read.BlasterData);
        Assert.False(read.HasIvyLock());
    }

    /// <summary>
    /// Sets BlasterData to null between the two callbacks, so the columns can come back only from
    /// what OnBeforeSerialize put aside. The outer array may be a new one, but a column inside it
    /// must be the same instance.
    /// </summary>
    [Fact]
    public void The_storage_callbacks_share_the_columns_rather_than_copy_them()
    {
        var level = Authored();
        level.OnBeforeSerialize();
        var queue = level.BlasterData!;
        level.BlasterData = null;

        level.OnAfterDeserialize();

        Assert.Equal(queue.Length, level.BlasterData!.Length);
        Assert.Same(queue[2], level.BlasterData[2]);
    }

    /// <summary>
    /// The difficulty rows "2", "+2", " Hard" and "Hard, Normal" are all forms that .NET's enum
    /// parsing accepts, so a plain Enum.Parse in the reader would let them through. Difficulty has
    /// to match a name exactly. Likewise, format must be the number 1 and not the string "1".
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "dockCount": 5 }""")]
    [InlineData("""{ "format": 1, "dockCount": "five", "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 1, "dockCount": 5, "difficulty": "Impossible", "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 1, "dockCount": 5, "difficulty": "2", "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 1, "dockCount": 5, "difficulty": "+2", "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 1, "dockCount": 5, "difficulty": " Hard", "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 1, "dockCount": 5, "difficulty": "Hard, Normal", "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 2, "dockCount": 5, "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 100000000000000000000, "dockCount": 5, "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 1, "dockCount": 5, "content": { "groups": [], "turrets": { "columns": [] } }, "difficultyAdjustments": [{ "level": null }] }""")]
    // Each of these once read without a word.
    [InlineData("""{ "format": 0, "dockCount": 5, "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": "1", "dockCount": 5, "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 1, "version": -3, "dockCount": 5, "content": { "groups": [], "turrets": { "columns": [] } } }""")]
    [InlineData("""{ "format": 1, "dockCount": 5, "content": { "groups": [], "turrets": { "columns": [[], [], [], [], [], [], [], [], [], [], [], [], []] } } }""")]
    public void A_stored_record_with_a_bad_field_does_not_read(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, so the reader may throw a more
        // specific one, but any unrelated exception fails the test.
        Assert.ThrowsAny<JsonException>(() => LevelRecordStore.Read(text, "bad"));
    }

    /// <summary>
    /// A null problem means the content must pass: the last row shows that lower-case colour names
    /// and numeric colours are acceptable. The row before it has two faults, an unknown type and an
    /// unknown colour; the first is spelled out and the second appears only in the count.
    /// </summary>
    [Theory]
    // What the reader passes over as the level format lets it (a default colour, a skipped object), and the check's line.
    [InlineData("""{ "groups": [{ "layerIndex": 0, "color": "Ultraviolet", "voxels": [] }] }""", "\"Ultraviolet\" at content.groups[0].color is not a known colour")]
    [InlineData("""{ "groups": [{ "layerIndex": 0, "color": "", "voxels": [] }] }""", "\"\" at content.groups[0].color is not a known colour")]
    [InlineData("""{ "groups": [], "turrets": { "columns": [[{ "uid": 1, "color": "Red", "count": 3, "props": { "doubleColor": "Teal-ish" } }]] } }""", "\"Teal-ish\" at content.turrets.columns[0][0].props.doubleColor is not a known colour")]
    [InlineData("""{ "groups": [], "specialObjects": null }""", "\"specialObjects\" is null, not an array")]
    [InlineData("""{ "groups": [], "specialObjects": [{ "hp": 3 }] }""", "the special object at content.specialObjects[0] has no \"type\"")]
    [InlineData("""{ "groups": [], "specialObjects": [{ "type": "Dragon" }] }""", "has the type \"Dragon\", which is no kind of special object")]
    [InlineData("""{ "groups": [], "specialObjects": [{ "type": 4 }, { "type": "Bomb", "color": "Mauve" }] }""", "has the type 4, which is no kind of special object (and 1 more such problems)")]
    [InlineData("""{ "groups": [{ "layerIndex": 0, "color": "red", "voxels": [] }], "specialObjects": [{ "type": "Bomb", "color": 10 }] }""", null)]
    public void The_level_check_names_what_the_reader_passes_over(string content, string? problem)
    {
        // Wraps the content fragment in a minimal record, which is why the reported paths begin
        // with content.
        var found = LevelRecordCheck.FindProblem("""{ "format": 1, "content": """ + content + " }");
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found, StringComparison.Ordinal);
    }
}
