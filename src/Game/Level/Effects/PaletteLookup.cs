using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// The lookups the palettes share: a linear scan for the first entry of a colour, and the entry a typed getter
/// serves for a colour the palette has no entry for (logged once per colour): the neutral one.
/// </summary>
internal static class PaletteLookup
{
    public static T? Find<T>(T[] entries, ColorType colorType, Func<T, ColorType> colorOf)
        where T : class
    {
        foreach (var entry in entries)
        {
            if (entry is not null && colorOf(entry) == colorType) return entry;
        }

        return null;
    }

    /// <exception cref="InvalidOperationException">The palette has no entries at all.</exception>
    public static T FindOrNeutral<T>(T[] entries, ColorType colorType, Func<T, ColorType> colorOf, HashSet<ColorType> reported, string palette)
        where T : class
    {
        if (Find(entries, colorType, colorOf) is { } entry) return entry;
        if (reported.Add(colorType)) Log.Error($"The {palette} palette has no entry for {colorType}; it is drawn in the neutral colour.");
        return Find(entries, ColorType.None, colorOf) ?? entries.FirstOrDefault(e => e is not null)
            ?? throw new InvalidOperationException($"The {palette} palette has no entries at all.");
    }
}
