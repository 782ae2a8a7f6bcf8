using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Checks the whole shipped level catalogue through the asset catalogue, the way the game loads it: every level
/// record listed by a shipped catalogue must read and pass <see cref="LevelValidator"/>, and the level list must
/// name only such records and at least one loopable level. Needs a running engine runtime.
/// </summary>
public static class LevelCatalogCheck
{
    /// <summary>
    /// One line per problem ("KEY: problem", line breaks made spaces); an empty list when the catalogue is sound. A
    /// shipped catalogue file that cannot be read stops the check there: each of its problems is a line, and
    /// <paramref name="goodLevels"/> is 0.
    /// </summary>
    public static List<string> FindProblems(out int goodLevels)
    {
        goodLevels = 0;
        var problems = new List<string>();
        try
        {
            AssetCatalogueManager.InitializeAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is CatalogFormatException or AggregateException)
        {
            foreach (var problem in CatalogueFileProblems()) AddProblem(problems, problem);
            return problems;
        }

        var catalog = AssetCatalog.Current;
        var previousHandler = catalog.ExceptionHandler;
        var failures = new List<(string Key, Exception Error)>();
        catalog.ExceptionHandler = (handle, exception) => failures.Add((handle?.Key ?? "catalogue", exception));
        try
        {
            var levelKeys = new HashSet<string>(StringComparer.Ordinal);
            // The level catalogues only: the home screen's artworks are not levels, and a bare game has no painter for them.
            var levelCatalogs = AssetCatalogueManager.ShippedCatalogs.Select(path => Path.GetFullPath(Path.Combine(Resources.ContentRoot, path))).ToHashSet(StringComparer.Ordinal);
            foreach (var locator in catalog.Locators.Where(locator => !locator.IsRemote && levelCatalogs.Contains(locator.Id)))
            {
                foreach (var key in locator.Keys.OrderBy(k => k, StringComparer.Ordinal))
                {
                    if (!locator.TryLocate(key, out var entry)) continue;
                    if (!catalog.HasReader(entry.Type))
                    {
                        AddProblem(problems, $"{key}: its type \"{entry.Type}\" is no kind of asset this game reads.");
                        continue;
                    }

                    if (entry.Type != nameof(SoLevelData)) continue;
                    levelKeys.Add(key);
                    if (Load<SoLevelData>(catalog, key, failures, problems) is null) continue;
                    if (RecordText(locator, entry) is { } text && LevelRecordCheck.FindProblem(text) is { } silent)
                    {
                        AddProblem(problems, $"{key}: {silent}.");
                        continue;
                    }

                    goodLevels++;
                }
            }

            var list = Load<SoLevelsData>(catalog, SoLevelsData.AssetKey, failures, problems);
            if (list is not null)
            {
                if (list.Levels.Length == 0) AddProblem(problems, $"{SoLevelsData.AssetKey}: the level list is empty.");
                if (!list.Levels.Any(level => level.SupportsLoop)) AddProblem(problems, $"{SoLevelsData.AssetKey}: no level supports looping, so round mode would have no level.");
                var seen = new HashSet<string>(StringComparer.Ordinal);
                for (var i = 0; i < list.Levels.Length; i++)
                {
                    var key = list.Levels[i].AssetGUID;
                    if (!levelKeys.Contains(key)) AddProblem(problems, string.Format(CultureInfo.InvariantCulture, "{0}: level {1} names \"{2}\", which no shipped catalogue lists as a level.", SoLevelsData.AssetKey, i + 1, key));
                    if (!seen.Add(key)) AddProblem(problems, string.Format(CultureInfo.InvariantCulture, "{0}: level {1} repeats \"{2}\".", SoLevelsData.AssetKey, i + 1, key));
                }
            }
        }
        finally
        {
            catalog.ExceptionHandler = previousHandler;
        }

        return problems;
    }

    private static T? Load<T>(AssetCatalog catalog, string key, List<(string Key, Exception Error)> failures, List<string> problems)
        where T : class
    {
        failures.Clear();
        var handle = catalog.LoadAssetAsync(key);
        try
        {
            if (handle.WaitForCompletion() is T asset) return asset;
            var reason = failures.Count > 0 ? failures[0].Error.Message : handle.OperationException?.Message ?? $"it is not a {typeof(T).Name}.";
            AddProblem(problems, $"{key}: {reason}");
            return null;
        }
        finally
        {
            handle.Release();
        }
    }

    /// <summary>The stored text of a shipped entry, or null when it is not a plain file beside its catalogue.</summary>
    private static string? RecordText(IResourceLocator locator, CatalogEntry entry)
    {
        if (entry.Location.Contains('{', StringComparison.Ordinal)) return null;
        try
        {
            return File.ReadAllText(Path.Combine(Path.GetDirectoryName(locator.Id) ?? ".", entry.Location), System.Text.Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Every problem of each shipped catalogue file, read as the catalogue system reads it.</summary>
    private static List<string> CatalogueFileProblems()
    {
        var problems = new List<string>();
        foreach (var relative in AssetCatalogueManager.ShippedCatalogs)
        {
            var path = Path.GetFullPath(Path.Combine(Resources.ContentRoot, relative));
            try
            {
                problems.AddRange(ContentCatalog.FindProblems(File.ReadAllText(path, System.Text.Encoding.UTF8), path, AssetCatalogueManager.CatalogHeaderMagic));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"Catalogue {path} could not be read: {e.Message}");
            }
        }

        return problems;
    }

    /// <summary>Keeps each problem on one line, whatever line breaks a quoted key or a reader's message holds.</summary>
    private static void AddProblem(List<string> problems, string problem) => problems.Add(problem.ReplaceLineEndings(" "));
}
