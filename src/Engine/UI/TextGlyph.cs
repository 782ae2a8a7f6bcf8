using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// One placed character: its baseline-left point in the text's local space, size, colour (before canvas-group
/// alpha), advance, its place in a bounce run (-1 outside one), and the UTF-16 index in the source text where it
/// starts. Glyph order and source order part ways wherever layout drops a space at a wrap, a character takes two
/// UTF-16 units, or markup is hidden, so the source index is what maps a text position to a glyph.
/// </summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Baseline, float Size, Color Color, float Advance, int Line, int BounceIndex, int SourceIndex);
