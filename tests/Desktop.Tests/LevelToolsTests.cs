/*
 * Runs the level commands of the command line and checks their exit codes and printed text. The
 * validation tests cut a ContentCopy down with KeepLevels, damage its level files or catalogue and
 * pass its root as --content; the statistics test runs a child game over such a copy. Lines turns
 * printed text into a list that can be counted and matched, and Snapshot turns a folder into one
 * comparable string. xUnit makes a new instance of the class for each test, so _folder belongs to
 * a single test, and Dispose removes it.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.DevTools;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The level tools of the command line, run headless end to end: the level check over other content and the auto-player.</summary>
[LongRunning]
[CasesApart]
public sealed class LevelToolsTests : IDisposable
{
    /// <summary>
    /// This is only a path until something writes there; the test of a missing content folder
    /// relies on that.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-level-tools-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Validate_levels_prints_the_count_of_good_levels_and_fails_with_one_line_on_an_unwinnable_one()
    {
        // The level proofs cover the whole catalogue; the command is shown on the first six levels.
        using var content = new ContentCopy();
        // The custom round level stays in the copy too, so six kept levels give the seven counted
        // in the success message.
        content.KeepLevels(6);
        var good = ProgramTests.RunPrinting(["--headless", "--validate-levels", "--content", content.Root], out var goodText);
        // The same copy is validated once while good and once with level 5 spoilt, so the exit
        // code's change from 0 to 1 comes from that level alone.
        content.MakeUnwinnable(5);
        var bad = ProgramTests.RunPrinting(["--headless", "--validate-levels", "--content", content.Root], out var badText);

        Assert.Equal(0, good);
        Assert.Matches(@"^7 levels are good: each passed the checks and was won by replaying its stored solution\.$", goodText.Trim());
        Assert.Equal(1, bad);
        // A single line also means that the good levels print nothing of their own and that the
        // success message is absent once a level fails.
        var line = Assert.Single(Lines(badText));
        Assert.StartsWith("level-005 (level 5): its stored solution does not win it: failed", line, StringComparison.Ordinal);
        Assert.Contains("docks: Yellow 1", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a damage name with one pattern per printed line, in the order of printing.
    /// The name must match a case of the test's switch: without one the catalogue would stay intact
    /// and the test would fail on its exit code.
    /// </summary>
    public static TheoryData<string, string[]> DamagedCatalogues => new()
    {
        // How the catalogue is damaged, and the one line for each problem.
        { "wrong header", [@"^Catalogue .+catalog\.json does not carry the catalogue header 233015618\.$"] },
        { "missing key", [@"^Catalogue .+catalog\.json: entry 1 has no ""key"" text\.$"] },
        { "duplicate key", [@"^Catalogue .+catalog\.json: the key ""level-001"" is listed twice\.$"] },
        { "cut short", [@"^Catalogue .+catalog\.json is not JSON: "] },
        { "two problems", [@"^Catalogue .+ does not carry the catalogue header", @"^Catalogue .+: entry 1 has no ""key"" text\.$"] },
        { "missing file", [@"^level-007: The file of ""level-007"" \(.+level-007\.json\) could not be read: "] },
        { "no catalogue", [@"^Catalogue .+catalog\.json could not be read: "] },
    };

    [Theory]
    [MemberData(nameof(DamagedCatalogues))]
    public void Validate_levels_gives_one_line_per_problem_of_a_damaged_catalogue(string damage, string[] expected)
    {
        using var content = new ContentCopy();
        content.KeepLevels(8);
        var catalog = Path.Combine(content.Root, "levels", "catalog.json");
        var text = File.ReadAllText(catalog);
        // This must match the catalogue's spacing and comma exactly, because a Replace that finds
        // nothing changes nothing. Removing it with its comma keeps the JSON valid and leaves the
        // second entry without a key, which the message calls entry 1 as it counts from 0.
        var secondKey = "\"key\": \"level-002\",";
        switch (damage)
        {
            case "wrong header": text = text.Replace("233015618", "1", StringComparison.Ordinal); break;
            case "missing key": text = text.Replace(secondKey, string.Empty, StringComparison.Ordinal); break;
            case "duplicate key": text = text.Replace(secondKey, "\"key\": \"level-001\",", StringComparison.Ordinal); break;
            // Half of the text leaves the outermost object unclosed, so parsing has to fail.
            case "cut short": text = text[..(text.Length / 2)]; break;
            case "two problems": text = text.Replace("233015618", "1", StringComparison.Ordinal).Replace(secondKey, string.Empty, StringComparison.Ordinal); break;
            // The catalogue still lists level-007 and is written back unchanged, so the problem
            // belongs to the level and not to the catalogue.
            case "missing file": File.Delete(Path.Combine(content.Root, "levels", "level-007.json")); break;
            case "no catalogue": text = string.Empty; File.Delete(catalog); break;
        }

        // Empty text marks the case that deleted the catalogue; writing here would bring the file
        // back.
        if (text.Length > 0) File.WriteAllText(catalog, text);

        var code = ProgramTests.RunPrinting(["--headless", "--validate-levels", "--content", content.Root], out var printed);

        Assert.Equal(1, code);
        var lines = Lines(printed);
        // The counts are compared before the loop so that lines[i] cannot run past the end, and
        // the message carries the whole output.
        Assert.True(expected.Length == lines.Count, $"{lines.Count} lines printed, {expected.Length} expected:\n{printed}");
        for (var i = 0; i < expected.Length; i++) Assert.Matches(expected[i], lines[i]);
    }

    [Fact]
    public void Validate_levels_names_each_bad_record_once_and_refuses_an_oversized_one_unread()
    {
        using var content = new ContentCopy();
        content.KeepLevels(8);
        Edit(content, 3, level => level["content"]!["groups"]![0]!["color"] = "Ultraviolet");
        // Assigning null keeps the property with a JSON null as its value; it does not remove the
        // property, which would be a different case.
        Edit(content, 4, level => level["content"]!["specialObjects"] = null);
        Edit(content, 5, level => level["content"]!["specialObjects"] = new JsonArray(new JsonObject { ["hp"] = 3 }));
        Edit(content, 6, level => level["format"] = 0);
        // A million queue columns of one blaster each, about 40 MB.
        var oversized = Path.Combine(content.Root, "levels", ContentCopy.KeyOf(8) + ".json");
        // The text goes to disk piece by piece, so the test never holds it whole in memory. The
        // block closes the file before the command opens it.
        using (var writer = new StreamWriter(oversized))
        {
            writer.Write("{\"format\":1,\"dockCount\":5,\"content\":{\"groups\":[],\"turrets\":{\"columns\":[");
            for (var c = 0; c < 1_000_000; c++) writer.Write(c == 0 ? "[{\"uid\":1,\"color\":\"Red\",\"count\":3}]" : ",[{\"uid\":1,\"color\":\"Red\",\"count\":3}]");
            writer.Write("]}}}");
        }

        var catalog = Path.Combine(content.Root, "levels", "catalog.json");
        var entries = JsonNode.Parse(File.ReadAllText(catalog))!;
        // The location names a file that exists, so the unknown type is what is wrong with this
        // entry.
        entries["entries"]!.AsArray().Add(new JsonObject { ["key"] = "mystery", ["type"] = "Mystery", ["location"] = "level-001.json" });
        File.WriteAllText(catalog, entries.ToJsonString());

        var code = ProgramTests.RunPrinting(["--headless", "--validate-levels", "--content", content.Root], out var printed);

        Assert.Equal(1, code);
        var lines = Lines(printed);
        // The six are levels 3, 4, 5, 6 and 8 and the mystery entry; the untouched levels add no
        // line. The checks below look for each line anywhere, so the order of printing is left
        // open.
        Assert.Equal(6, lines.Count);
        Assert.Contains(lines, line => line.StartsWith("level-003: ", StringComparison.Ordinal) && line.Contains("\"Ultraviolet\" at content.groups[0].color is not a known colour", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("level-004: ", StringComparison.Ordinal) && line.Contains("\"specialObjects\" is null, not an array", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("level-005: ", StringComparison.Ordinal) && line.Contains("has no \"type\"", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("level-006: ", StringComparison.Ordinal) && line.Contains("format 0", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("level-008: ", StringComparison.Ordinal) && line.Contains("bytes; a SoLevelData is at most", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("mystery: ", StringComparison.Ordinal) && line.Contains("\"Mystery\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Changes one level file through its JSON tree: the callback alters the tree in place, and the
    /// result replaces the file. The level must be among those kept in the copy, or the read
    /// throws.
    /// </summary>
    private static void Edit(ContentCopy content, int number, Action<JsonNode> edit)
    {
        var path = Path.Combine(content.Root, "levels", ContentCopy.KeyOf(number) + ".json");
        var level = JsonNode.Parse(File.ReadAllText(path))!;
        edit(level);
        File.WriteAllText(path, level.ToJsonString());
    }

    [Fact]
    public void Autoplay_stats_print_the_table_with_progress_as_they_go_and_write_the_readme_only_when_asked()
    {
        using var content = new ContentCopy();
        content.KeepLevels(3);
        var readme = Path.Combine(content.Root, "levels", "README.md");
        // Read before either run, so that the run without --write can be shown to leave the text
        // as it was.
        var before = File.ReadAllText(readme);

        var (code, printed) = ChildGame.Run(TimeSpan.FromMinutes(10), "--headless", "--autoplay-stats", "--seeds", "1", "--content", content.Root);

        Assert.True(code is 0 or 1, printed);
        Assert.Contains(CarelessPlayStats.TableStart, printed, StringComparison.Ordinal);
        Assert.Contains("seeds 1 to 1.", printed, StringComparison.Ordinal);
        var progress = Lines(printed).Where(line => Regex.IsMatch(line, @"^\d+/\d+ levels played 1 times: ")).ToList();
        // A line per record: levels 1 to 3 and the custom round level.
        Assert.Equal(4, progress.Count);
        Assert.Equal(before, File.ReadAllText(readme));

        (code, printed) = ChildGame.Run(TimeSpan.FromMinutes(10), "--headless", "--autoplay-stats", "--seeds", "1", "--write", "--content", content.Root);

        Assert.True(code is 0 or 1, printed);
        Assert.Contains("Wrote " + Path.GetFullPath(readme), printed, StringComparison.Ordinal);
        Assert.Contains("seeds 1 to 1.", File.ReadAllText(readme), StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_levels_refuses_a_content_folder_that_is_not_there()
    {
        // Exit code 2 sets a folder that cannot be found apart from the 1 returned for bad levels.
        Assert.Equal(2, ProgramTests.RunPrinting(["--headless", "--validate-levels", "--content", Path.Combine(_folder, "nowhere")], out _));
    }

    [Fact]
    public void Autoplay_of_a_range_prints_each_report_line_and_the_range()
    {
        // Both ends of the range are played, which gives two level lines, the range line and the
        // closing summary. The patterns accept a win or a fail for either level, while the exit
        // code must be 0.
        var code = ProgramTests.RunPrinting(["--headless", "--autoplay", "--levels", "2-3", "--seed", "5"], out var text);

        Assert.Equal(0, code);
        var lines = Lines(text);
        Assert.Equal(4, lines.Count);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 2 — (WIN|FAIL) in \d+ moves\.$", lines[0]);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 3 — (WIN|FAIL) in \d+ moves\.$", lines[1]);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 3 — RANGE COMPLETE — played 2 level\(s\) from 2 in \d+ moves\.$", lines[2]);
        Assert.StartsWith("Played 2 level(s) from 2 in ", lines[3], StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_of_the_saved_level_plays_it_on_a_copy_and_leaves_the_save_as_it_was()
    {
        using (var game = LevelRunner.Start(userDataPath: _folder))
        {
            // The level number is set and saved on the game's main thread, which puts level 3 into
            // the save that the autoplay reads afterwards.
            game.Host.RunOnMainThread(() =>
            {
                LevelManager.LevelNumber.Value = 3;
                CloudSaveManager.Instance!.SaveToLocal();
            });
        }

        // Taken after the using block has disposed the game, so anything it writes while closing
        // is already included and cannot pass for a change made by the autoplay.
        var before = Snapshot(_folder);
        var code = ProgramTests.Printing(() => LevelTools.AutoplaySavedLevel(_folder, greediness: 1f, seed: 4), out var printed);

        Assert.Equal(0, code);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 3 — WIN in \d+ moves\.$", printed.Trim());
        Assert.Equal(before, Snapshot(_folder));
    }

    public void Dispose()
    {
        // Tests that never write to the folder leave nothing to delete, and Directory.Delete
        // throws on a missing folder.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Trimming takes off the carriage return of a Windows line end, and together with the removal
    /// of empty entries it also drops lines made only of white space.
    /// </summary>
    private static List<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    /// <summary>Every file of a folder with its bytes, by relative path.</summary>
    private static string Snapshot(string folder) => string.Join(
        "\n",
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(file => Path.GetRelativePath(folder, file) + " " + Convert.ToHexString(File.ReadAllBytes(file))));
}
