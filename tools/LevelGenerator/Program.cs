/*
 * Runs each recipe through LevelBuilder one at a time, writes the finished record under the
 * recipe's key and gathers its catalogue entry, its place in the level list and its careless win
 * rate. The index and the catalogue are written last from what was gathered, so an exception from
 * LevelBuilder ends the run before either exists. The console lines are a balance report and do
 * not affect the files.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// Writes the starter level catalogue: one stored record per level, the level list (index.json) and the content
/// catalogue (catalog.json). Deterministic: the same run writes the same bytes.
/// Usage: dotnet run --project tools/LevelGenerator [-- OUTPUT_FOLDER] (default: content/levels of the repository).
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "content", "levels");
        Directory.CreateDirectory(output);
        // Clears records whose recipe was renamed or dropped; this takes every .json directly in
        // the folder, so a custom output folder must hold no other JSON worth keeping.
        foreach (var stale in Directory.GetFiles(output, "*.json")) File.Delete(stale);

        var entries = new JArray();
        var list = new JArray();
        var rates = new List<(LevelDifficulty Difficulty, double Rate)>();
        foreach (var recipe in Recipes())
        {
            var level = LevelBuilder.Build(recipe);
            Write(Path.Combine(output, recipe.Key + ".json"), LevelRecordStore.Write(level));
            entries.Add(Entry(recipe.Key, nameof(SoLevelData), recipe.Key + ".json"));
            // The custom round gets a record and a catalogue entry but stays out of the level
            // list, and below out of the averages per difficulty.
            if (recipe.Key != LevelManager.CustomRoundLevelKey) list.Add(new JObject { ["key"] = recipe.Key, ["supportsLoop"] = recipe.SupportsLoop });
            var taps = level.SolutionColumns!.Length;
            var careless = CarelessPlay.WinRate(recipe, level);
            // Build adds at most one adjustment, so index 0 is the replacement with one more dock;
            // null means the recipe asked for none.
            var easier = level.DifficultyAdjustments.Length > 0 ? CarelessPlay.WinRate(recipe, level.DifficultyAdjustments[0].Level!) : (double?)null;
            if (recipe.Key != LevelManager.CustomRoundLevelKey) rates.Add((recipe.Difficulty, careless));
            Console.WriteLine($"{recipe.Key}: {recipe.Shape}, {level.LayerData.Sum(l => l.VoxelPositions.Length)} cells, {level.LayerData.Select(l => l.colorType).Where(c => c != ColorType.None).Distinct().Count()} colours, {level.BlasterData!.Length} columns, {level.dockCount} dock{(level.dockCount == 1 ? string.Empty : "s")}, {taps} taps, {recipe.Difficulty}, careless wins {careless:P0}{(easier is { } e ? $" (easier {e:P0})" : string.Empty)}");
            // A tie warns too: 40% against 40% means the extra dock gained nothing. The run still
            // goes on.
            if (easier is { } rate && rate <= careless) Console.WriteLine($"  warning: the easier replacement of {recipe.Key} is not won more often by careless play.");
        }

        foreach (var group in rates.GroupBy(r => r.Difficulty).OrderBy(g => g.Key)) Console.WriteLine($"{group.Key}: {group.Count()} levels, careless wins {group.Average(r => r.Rate):P0} on average.");
        entries.Add(Entry(SoLevelsData.AssetKey, nameof(SoLevelsData), "index.json"));
        Write(Path.Combine(output, "index.json"), new JObject { ["format"] = 1, ["levels"] = list }.ToString(Formatting.Indented));
        Write(Path.Combine(output, "catalog.json"), new JObject { ["magic"] = AssetCatalogueManager.CatalogHeaderMagic, ["entries"] = entries }.ToString(Formatting.Indented));
        Console.WriteLine($"Wrote {list.Count} levels to {output}.");
        return 0;
    }

    /// <summary>
    /// Order matters: the level list in index.json follows it.
    /// </summary>
    private static IEnumerable<LevelRecipe> Recipes()
    {
        foreach (var recipe in Curve.Levels()) yield return recipe;
        yield return Curve.CustomRound();
    }

    private static JObject Entry(string key, string type, string location) => new() { ["key"] = key, ["type"] = type, ["location"] = location };

    /// <summary>
    /// Indented JSON takes the platform's line breaks, so they are normalised and the byte order
    /// mark is left out to keep the bytes equal on each system.
    /// </summary>
    private static void Write(string path, string text) => File.WriteAllText(path, text.Replace("\r\n", "\n") + "\n", new UTF8Encoding(false));

    /// <summary>
    /// Climbs from the program's own folder, so the working directory counts only when no parent
    /// holds the solution file.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VoxelVolley.slnx"))) return dir.FullName;
        }

        return Directory.GetCurrentDirectory();
    }
}
