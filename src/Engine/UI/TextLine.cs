namespace VoxelVolley.Engine;

/// <summary>A laid-out line: its glyph range, width, height and baseline (local y).</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Height, float Baseline);
