using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Conversions between screen pixels (bottom-left origin), world points and the local points of rect
/// transforms, through the camera that sees the canvas (null for a screen-space overlay canvas, whose world
/// units are screen pixels).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A world point's screen position as seen by <paramref name="camera"/> (its x, y for an overlay).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The world ray under a screen point: the camera's ray, or a ray straight into the overlay plane.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screen) =>
        camera is null ? new Ray(new Vector3(screen.X, screen.Y, -10000f), Vector3.UnitZ) : camera.ScreenPointToRay(screen);

    /// <summary>Where the screen point's ray meets the plane of <paramref name="rect"/>; false when it runs parallel or behind.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = default;
        var ray = ScreenPointToRay(camera, screen);
        var normal = Vector3.Transform(-Vector3.UnitZ, rect.Rotation);
        var planePoint = rect.Position;
        var denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        var t = Vector3.Dot(planePoint - ray.Origin, normal) / denom;
        if (t < 0f || !float.IsFinite(t)) return false;
        world = ray.GetPoint(t);
        return true;
    }

    /// <summary>The screen point as a point of <paramref name="rect"/>'s local space (its rectangle's pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world)) return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.Rect.ContainsInclusive(local);

    /// <summary>The screen-space bounds of a rectangle (its four corners seen through the camera).</summary>
    public static Rect ScreenRect(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Span<Vector2> screen = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++) screen[i] = WorldToScreenPoint(camera, corners[i]);
        return RectMath.Bounds(screen);
    }

    /// <summary>
    /// A point of the 3D scene (seen by <paramref name="worldCamera"/>, usually the main camera) as a local
    /// point of a UI rectangle: how icons start from a voxel and fly to a counter.
    /// </summary>
    public static bool WorldToLocalPointInRectangle(RectTransform rect, Vector3 world, Camera worldCamera, Camera? canvasCamera, out Vector2 local)
    {
        var screen = WorldToScreenPoint(worldCamera, world);
        return ScreenPointToLocalPointInRectangle(rect, screen, canvasCamera, out local);
    }

    /// <summary>The camera that sees the canvas of a UI object (null for overlays or outside a canvas).</summary>
    public static Camera? CameraFor(Transform transform) => transform.GameObject.GetComponentInParent<Canvas>()?.EventCamera;
}
