using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>One step of a pointer gesture. Positions are screen pixels from the bottom-left.</summary>
public readonly record struct PointerEvent(PointerEventType Type, Vector2 Position, Vector2 PressPosition, Vector2 Delta);
