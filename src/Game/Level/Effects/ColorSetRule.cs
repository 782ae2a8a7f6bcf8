using VoxelVolley.Engine;
using VoxelVolley.Game.Art;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// The rule that keeps a level's colours apart: any two colours used together in one level differ by at least
/// <see cref="MinimumDifference"/> (CIEDE2000), and every colour stands off both themes' backdrops by at least
/// <see cref="MinimumBackdropDifference"/>. The board lights both themes alike, so a pair that differs on one
/// theme differs as much on the other. The shipped levels and the level generator keep to it.
/// </summary>
public static class ColorSetRule
{
    /// <summary>Colours used together differ at least this much: different colours at a glance.</summary>
    public const double MinimumDifference = 20.0;

    /// <summary>A colour differs at least this much from the middle of either theme's backdrop.</summary>
    public const double MinimumBackdropDifference = 12.0;

    /// <summary>How different two palette colours look.</summary>
    public static double Difference(ColorType a, ColorType b) => ColorDifference.Ciede2000(PaletteArt.ColorOf(a), PaletteArt.ColorOf(b));

    /// <summary>How far a palette colour stands off a theme's backdrop.</summary>
    public static double BackdropDifference(ColorType color, bool isLightTheme) =>
        ColorDifference.Ciede2000(PaletteArt.ColorOf(color), EnvironmentArt.BackdropMiddle(isLightTheme));

    /// <summary>
    /// The pairs of a set of colours that are too alike, with their difference; empty when the set keeps to the
    /// rule. <see cref="ColorType.None"/> (walls, no colour) does not count.
    /// </summary>
    public static List<(ColorType A, ColorType B, double Difference)> FindClashes(IEnumerable<ColorType> colors)
    {
        var distinct = colors.Where(c => c != ColorType.None).Distinct().OrderBy(c => c).ToArray();
        var clashes = new List<(ColorType, ColorType, double)>();
        for (var i = 0; i < distinct.Length; i++)
        {
            for (var j = i + 1; j < distinct.Length; j++)
            {
                var difference = Difference(distinct[i], distinct[j]);
                if (difference < MinimumDifference) clashes.Add((distinct[i], distinct[j], difference));
            }
        }

        return clashes;
    }

    /// <summary>Every colour a level shows on its board: its voxel layers and its coloured special objects.</summary>
    public static IEnumerable<ColorType> ColorsOf(SoLevelData level) =>
        level.LayerData.Select(layer => layer.colorType)
            .Concat(level.LargeVoxelData.Select(o => o.colorType))
            .Concat(level.DoubleLargeVoxelData.SelectMany(o => new[] { o.group1.colorType, o.group2.colorType }))
            .Concat(level.PlaypenData.SelectMany(o => o.screwColors))
            .Concat(level.ShrinkingCoverData.Select(o => o.colorType))
            .Concat(level.BombData.Select(o => o.colorType))
            .Concat(level.ColorBoxData.Select(o => o.colorType))
            .Concat(level.HiddenChestData.Select(o => o.colorType));
}
