using System.Globalization;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// One level record the game ships, as the level tools walk them: a level of the catalogue (by its position), an
/// easier replacement of one (by the attempt from which it takes over), or the custom round level. It names the
/// record by where it sits, so that every game (each tool run boots its own) finds its own copy with <see cref="Resolve"/>.
/// </summary>
public sealed record ShippedLevel(string Key, int? Number, int? AttemptCount, LevelDifficulty Difficulty, string? ReplacesKey)
{
    /// <summary>Key of the custom round level.</summary>
    public const string CustomRoundKey = LevelManager.CustomRoundLevelKey;

    /// <summary>The record's catalogue key or name with where it plays: "level-010 (level 10)", "level-010-easier (level 10 from attempt 3)".</summary>
    public string Label => Number is not { } number
        ? Key + " (custom round level)"
        : AttemptCount is { } attempt
            ? string.Format(CultureInfo.InvariantCulture, "{0} (level {1} from attempt {2})", Key, number, attempt)
            : string.Format(CultureInfo.InvariantCulture, "{0} (level {1})", Key, number);

    /// <summary>Every shipped record of the running game: the catalogue in order, each level followed by its replacements, then the custom round level.</summary>
    public static List<ShippedLevel> All()
    {
        var levels = new List<ShippedLevel>();
        if (LevelManager.Instance is not { } manager) return levels;
        manager.RefreshLevelsData();
        var catalogue = manager.LevelsData?.Levels ?? [];
        for (var i = 0; i < catalogue.Length; i++)
        {
            if (catalogue[i].LoadAsset() is not { } record) continue;
            var key = catalogue[i].AssetGUID;
            levels.Add(new ShippedLevel(key, i + 1, null, StoredDifficulty(record), null));
            foreach (var adjustment in record.DifficultyAdjustments)
            {
                if (adjustment.Level is not { } easier) continue;
                levels.Add(new ShippedLevel(NameOf(easier, key), i + 1, adjustment.AttemptCount, StoredDifficulty(easier), key));
            }
        }

        if (manager.Catalogue.customRoundLevel.LoadAsset() is { } round) levels.Add(new ShippedLevel(CustomRoundKey, null, null, StoredDifficulty(round), null));
        return levels;
    }

    /// <summary>
    /// Every shipped record of the content at <paramref name="contentRoot"/> (null: the shipped content), as
    /// <see cref="All"/> lists them, read by a game of its own that is gone again when the list is made.
    /// </summary>
    public static List<ShippedLevel> ListOf(string? contentRoot)
    {
        using var lister = LevelRunner.Start(contentRoot, LevelProof.Seed);
        lister.Host.Runtime.MakeCurrent();
        return All();
    }

    /// <summary>This record in the running game; null when its game ships no such record.</summary>
    public SoLevelData? Resolve()
    {
        if (LevelManager.Instance is not { } manager) return null;
        if (Number is not { } number) return manager.Catalogue.customRoundLevel.LoadAsset();
        manager.RefreshLevelsData();
        var catalogue = manager.LevelsData?.Levels ?? [];
        if (number < 1 || number > catalogue.Length || catalogue[number - 1].LoadAsset() is not { } record) return null;
        if (AttemptCount is not { } attempt) return record;
        foreach (var adjustment in record.DifficultyAdjustments)
        {
            if (adjustment.AttemptCount == attempt && adjustment.Level is { } easier && NameOf(easier, catalogue[number - 1].AssetGUID) == Key) return easier;
        }

        return null;
    }

    /// <summary>The authored difficulty: Nightmare comes only from the remote list while a level is in play, and is read here as the VeryHard it is stored as.</summary>
    private static LevelDifficulty StoredDifficulty(SoLevelData record) => record.Difficulty == LevelDifficulty.Nightmare ? LevelDifficulty.VeryHard : record.Difficulty;

    private static string NameOf(SoLevelData easier, string baseKey) => string.IsNullOrWhiteSpace(easier.name) ? baseKey + "-easier" : easier.name;
}
