using System.Numerics;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// A glyph in an atlas page: its texture coordinates (min at the bottom-left), and its box with the transparent margin
/// in the raster's pixels, left and top measured from the pen position at the top of the line. An empty glyph (a blank)
/// draws nothing.
/// </summary>
internal readonly record struct AtlasGlyph(uint Texture, Vector2 UvMin, Vector2 UvMax, float Left, float Top, float Width, float Height, bool Empty);
