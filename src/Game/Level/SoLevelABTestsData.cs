using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level;

/// <summary>
/// A remote layer that gives each player one of several alternatives for given level numbers, drawn once per
/// A/B catalogue and kept under "LevelABs" with the catalogue's checksum. Stored as
/// <c>{"entries": [{"levelNumber", "levels": [keys of the alternatives]}]}</c>.
/// </summary>
public sealed class SoLevelABTestsData
{
    /// <summary>One variant per entry, in entry order, then the checksum of the catalogue they were drawn for.</summary>
    public static readonly SavedList<int> selectedVariants = new("LevelABs");

    public Entry[] Entries = Array.Empty<Entry>();

    /// <summary>0-based position to entry, built when the asset is loaded.</summary>
    public readonly Dictionary<int, Entry> EntryMap = new(50);

    /// <summary>
    /// Draws the variants when the saved ones belong to another catalogue (never giving an alternative to a
    /// level already reached), then fills <see cref="EntryMap"/>. Run once when the asset is loaded.
    /// </summary>
    public void OnLoaded(int currentLevelIndex)
    {
        EntryMap.Clear();
        if (Entries.Length == 0) return;
        var checksum = CalculateChecksum();
        if (selectedVariants.Count != Entries.Length + 1 || selectedVariants[^1] != checksum)
        {
            selectedVariants.Clear(saveChanges: false);
            foreach (var entry in Entries)
            {
                var variant = entry.LevelNumber <= currentLevelIndex + 1 ? -1 : GameRandom.Range(0, entry.Levels.Length + 1);
                selectedVariants.Add(variant, saveChanges: false);
            }

            selectedVariants.Add(checksum);
        }

        for (var i = 0; i < Entries.Length; i++)
        {
            var entry = Entries[i];
            entry.Variant = Math.Min(selectedVariants[i], entry.Levels.Length);
            EntryMap[entry.LevelNumber - 1] = entry;
        }
    }

    /// <summary>Detects that the catalogue changed (entries, numbers, alternatives or their keys); it protects nothing.</summary>
    public int CalculateChecksum()
    {
        unchecked
        {
            var c = Entries.Length + 713;
            foreach (var entry in Entries)
            {
                c = (c * 529) + (entry.LevelNumber * 23) + entry.Levels.Length;
                foreach (var level in entry.Levels) c = (c * 23) + Utilities.CalculateStableStringHashCode(level.AssetGUID);
            }

            return c;
        }
    }

    /// <summary>The alternative this player plays at the position, when the drawn variant names one.</summary>
    public bool TryGetLevel(int index, out SoLevelDataAssetReference? reference)
    {
        if (EntryMap.TryGetValue(index, out var entry) && entry.Variant >= 1)
        {
            reference = entry.Levels[entry.Variant - 1];
            return true;
        }

        reference = null;
        return false;
    }

    /// <summary>The A/B letter of a played record: "A" for the base level, "B" for the first alternative, …; empty when not in force.</summary>
    public string GetLevelVariantValue(int index, SoLevelData level)
    {
        if (!EntryMap.TryGetValue(index, out var entry) || entry.Variant < 0) return string.Empty;
        var root = level.RootLevel;
        for (var i = entry.Levels.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(entry.Levels[i].Asset, root)) return ((char)('A' + i + 1)).ToString();
        }

        return entry.Variant == 0 ? "A" : string.Empty;
    }

    /// <summary>Developer choice of a variant: kept in memory and in the saved list.</summary>
    public void OverrideLevelVariant(int index, int variant)
    {
        if (!EntryMap.TryGetValue(index, out var entry)) return;
        entry.Variant = variant;
        var position = Array.IndexOf(Entries, entry);
        if (position < 0 || position >= selectedVariants.Count) return;
        selectedVariants[position] = variant;
        selectedVariants.SaveChanges();
    }

    /// <summary>One tested level: its 1-based number, the variant in force for this player and the alternatives.</summary>
    public sealed class Entry
    {
        public Entry(int levelNumber, SoLevelDataAssetReference[] levels)
        {
            LevelNumber = levelNumber;
            Levels = levels;
        }

        public int LevelNumber { get; }

        /// <summary>−1 not in force, 0 the base level, k ≥ 1 the alternative Levels[k − 1].</summary>
        public int Variant { get; set; }

        public SoLevelDataAssetReference[] Levels { get; }
    }
}
