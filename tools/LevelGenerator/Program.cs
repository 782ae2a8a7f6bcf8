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
        foreach (var stale in Directory.GetFiles(output, "*.json")) File.Delete(stale);

        var entries = new JArray();
        var list = new JArray();
        foreach (var recipe in Recipes())
        {
            var level = LevelBuilder.Build(recipe);
            Write(Path.Combine(output, recipe.Key + ".json"), LevelRecordStore.Write(level));
            entries.Add(Entry(recipe.Key, nameof(SoLevelData), recipe.Key + ".json"));
            if (recipe.Key != LevelManager.CustomRoundLevelKey) list.Add(new JObject { ["key"] = recipe.Key, ["supportsLoop"] = recipe.SupportsLoop });
            var taps = level.SolutionColumns!.Length;
            Console.WriteLine($"{recipe.Key}: {recipe.Shape}, {level.LayerData.Sum(l => l.VoxelPositions.Length)} cells, {level.LayerData.Select(l => l.colorType).Where(c => c != ColorType.None).Distinct().Count()} colours, {level.BlasterData!.Length} columns, {level.dockCount} docks, {taps} taps, {recipe.Difficulty}");
        }

        entries.Add(Entry(SoLevelsData.AssetKey, nameof(SoLevelsData), "index.json"));
        Write(Path.Combine(output, "index.json"), new JObject { ["format"] = 1, ["levels"] = list }.ToString(Formatting.Indented));
        Write(Path.Combine(output, "catalog.json"), new JObject { ["magic"] = AssetCatalogueManager.CatalogHeaderMagic, ["entries"] = entries }.ToString(Formatting.Indented));
        Console.WriteLine($"Wrote {list.Count} levels to {output}.");
        return 0;
    }

    private static IEnumerable<LevelRecipe> Recipes()
    {
        const ColorType R = ColorType.Red, B = ColorType.Blue, G = ColorType.Green, Y = ColorType.Yellow, P = ColorType.Purple,
            O = ColorType.Orange, W = ColorType.White, K = ColorType.Pink, T = ColorType.Turquoise, N = ColorType.Brown;

        // Level 1 teaches the tap: one colour, two blasters.
        yield return new LevelRecipe("level-001", "cube", Paint(Shapes.Box(2, 2, 2), _ => R), 5, 2, new[] { 4 }, LevelDifficulty.Normal, false, 1);
        // Level 2: a second colour hides inside the first.
        yield return new LevelRecipe("level-002", "cube", ByDepth(Shapes.Box(3, 3, 3), B, Y), 5, 2, new[] { 13 }, LevelDifficulty.Normal, false, 2);
        yield return new LevelRecipe("level-003", "pyramid", ByHeight(Shapes.Pyramid(5), G, Y), 5, 3, new[] { 8, 10 }, LevelDifficulty.Normal, false, 3);
        yield return new LevelRecipe("level-004", "sphere", Paint(Shapes.Sphere(3), c => c.X < 0 ? R : B), 5, 3, new[] { 10, 15 }, LevelDifficulty.Normal, true, 4);
        yield return new LevelRecipe("level-005", "heart", ByHeight(Shapes.Heart(5, 3), K, R, ColorType.DarkRed), 5, 3, new[] { 10, 15, 20 }, LevelDifficulty.Normal, true, 5);
        yield return new LevelRecipe("level-006", "mushroom", Mushroom(4, 1, 3, R, W, ColorType.Beige), 5, 3, new[] { 10, 20 }, LevelDifficulty.Hard, true, 6);
        yield return new LevelRecipe("level-007", "cube", ByDepth(Shapes.Box(5, 5, 5), O, P, G), 5, 4, new[] { 10, 15, 20 }, LevelDifficulty.Normal, true, 7);
        yield return new LevelRecipe("level-008", "pyramid", ByHeight(Shapes.Pyramid(9), N, O, Y, W), 5, 4, new[] { 10, 15, 20 }, LevelDifficulty.Normal, true, 8);
        yield return new LevelRecipe("level-009", "sphere", SphereWithCore(4, T, B, G), 5, 4, new[] { 10, 15, 20 }, LevelDifficulty.Hard, true, 9);
        yield return new LevelRecipe("level-010", "heart", ByHeight(Shapes.Heart(7, 4), K, R, P, ColorType.Lilac), 5, 4, new[] { 15, 20, 25 }, LevelDifficulty.VeryHard, true, 10, EasierFromAttempt: 3);
        yield return new LevelRecipe("level-011", "mushroom", Mushroom(5, 2, 4, P, Y, W), 5, 4, new[] { 15, 20, 25 }, LevelDifficulty.Normal, true, 11);
        yield return new LevelRecipe("level-012", "diamond", ByHeight(Shapes.Diamond(5), T, B, P, K, R), 5, 5, new[] { 10, 20, 30 }, LevelDifficulty.Hard, true, 12);
        yield return new LevelRecipe("level-013", "torus", Paint(Shapes.Torus(5, 2), c => Quadrant(c, O, G, B, Y)), 5, 5, new[] { 15, 20, 25 }, LevelDifficulty.Normal, true, 13);
        yield return new LevelRecipe("level-014", "cross", ByDepth(Shapes.Cross(6, 3), R, W, B), 5, 5, new[] { 10, 20, 30 }, LevelDifficulty.VeryHard, true, 14, EasierFromAttempt: 2);
        // Level 15 shows every special target and blocker together.
        yield return Showcase.Recipe();
        foreach (var recipe in ToolLevels.Recipes()) yield return recipe;
        yield return new LevelRecipe(LevelManager.CustomRoundLevelKey, "sphere", Paint(Shapes.Sphere(3), c => Quadrant(c, ColorType.Golden, R, ColorType.Golden, B)), 5, 4, new[] { 10, 15 }, LevelDifficulty.Hard, false, 99);
    }

    private static Dictionary<Vector3Int, ColorType> Paint(HashSet<Vector3Int> cells, Func<Vector3Int, ColorType> color) => cells.ToDictionary(c => c, color);

    /// <summary>Bands from the bottom up, one colour each.</summary>
    private static Dictionary<Vector3Int, ColorType> ByHeight(HashSet<Vector3Int> cells, params ColorType[] colors)
    {
        int min = cells.Min(c => c.Y), max = cells.Max(c => c.Y);
        return Paint(cells, c => colors[Math.Min(colors.Length - 1, (c.Y - min) * colors.Length / (max - min + 1))]);
    }

    /// <summary>Shells from the outside in, one colour each; the last colour fills the rest.</summary>
    private static Dictionary<Vector3Int, ColorType> ByDepth(HashSet<Vector3Int> cells, params ColorType[] colors)
    {
        int Depth(Vector3Int c)
        {
            var d = 0;
            while (d < colors.Length - 1 && Neighbourhood(c, d + 1).All(cells.Contains)) d++;
            return d;
        }

        return Paint(cells, c => colors[Depth(c)]);
    }

    private static IEnumerable<Vector3Int> Neighbourhood(Vector3Int c, int r)
    {
        for (var i = 1; i <= r; i++)
        {
            foreach (var face in Shapes.Faces) yield return c + (face * i);
        }
    }

    /// <summary>A sphere in two halves around a wall core.</summary>
    private static Dictionary<Vector3Int, ColorType> SphereWithCore(int radius, ColorType left, ColorType right, ColorType middle) =>
        Paint(Shapes.Sphere(radius), c => (c.X * c.X) + (c.Y * c.Y) + (c.Z * c.Z) <= 2 ? ColorType.None : c.Y > 1 ? middle : c.X < 0 ? left : right);

    private static Dictionary<Vector3Int, ColorType> Mushroom(int cap, int stem, int height, ColorType capColor, ColorType dots, ColorType stemColor)
    {
        var (capCells, stemCells) = Shapes.Mushroom(cap, stem, height);
        var cells = new Dictionary<Vector3Int, ColorType>();
        foreach (var c in stemCells) cells[c] = stemColor;
        foreach (var c in capCells) cells[c] = (Math.Abs(c.X) + Math.Abs(c.Z)) % 4 == 1 && c.Y > height + 1 ? dots : capColor;
        return cells;
    }

    private static ColorType Quadrant(Vector3Int c, ColorType a, ColorType b, ColorType d, ColorType e) =>
        c.X >= 0 ? (c.Z >= 0 ? a : b) : (c.Z >= 0 ? d : e);

    private static JObject Entry(string key, string type, string location) => new() { ["key"] = key, ["type"] = type, ["location"] = location };

    private static void Write(string path, string text) => File.WriteAllText(path, text.Replace("\r\n", "\n") + "\n", new UTF8Encoding(false));

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VoxelVolley.slnx"))) return dir.FullName;
        }

        return Directory.GetCurrentDirectory();
    }
}
