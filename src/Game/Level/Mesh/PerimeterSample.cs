using System.Numerics;

namespace VoxelVolley.Game.Level.Mesh;

/// <summary>A point on the seam ribbon's rounded rectangle, in the seam plane, with its outward unit normal.</summary>
public readonly record struct PerimeterSample(Vector2 Pos, Vector2 Normal);
