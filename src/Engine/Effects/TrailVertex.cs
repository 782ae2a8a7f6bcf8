using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// One vertex of a trail's strip, from <see cref="TrailRenderer.BuildStrip"/>: world position, full width and
/// colour, and where it lies along the trail (0 at the head, 1 at the tail).
/// </summary>
public readonly record struct TrailVertex(Vector3 Position, float Width, Color Color, float LengthFraction);
