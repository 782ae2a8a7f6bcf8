/*
 * Picks the weight for text measuring; FixedWidthFontMetrics returns equal sizes for both.
 */
namespace VoxelVolley.Engine;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}
