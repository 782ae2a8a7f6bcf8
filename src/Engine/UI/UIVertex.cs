using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>One corner of UI geometry: position in the graphic's local space, texture coordinate (v up) and colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);
