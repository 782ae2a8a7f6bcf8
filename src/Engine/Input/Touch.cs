using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>The pointer seen as a touch. Positions are screen pixels from the bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, Vector2 PressPosition, TouchPhase Phase);
