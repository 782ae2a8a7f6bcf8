using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// One placed character: its baseline-left point in the text's local space, size, colour (before canvas-group
/// alpha), advance, and its place in a bounce run (-1 outside one).
/// </summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Baseline, float Size, Color Color, float Advance, int Line, int BounceIndex);
