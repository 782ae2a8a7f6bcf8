using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>One object under a screen point: a UI graphic (topmost first) or a world collider.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic? Graphic, Collider? Collider, Canvas? Canvas, Vector2 ScreenPosition, Vector3 WorldPosition, float Distance)
{
    public bool IsValid => GameObject is not null && GameObject.IsAlive();

    public bool IsUI => Graphic is not null;
}
