namespace VoxelVolley.Engine;

/// <summary>A colour at a position (0..1) of a <see cref="Gradient"/>; the alpha channel is ignored there.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
