using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Rectangle operations the UI needs beyond <see cref="Rect"/> itself.</summary>
public static class RectMath
{
    public static Rect FromPositionSize(Vector2 position, Vector2 size) => new(position.X, position.Y, size.X, size.Y);

    /// <summary>The common part of two rectangles; an empty rectangle when they do not meet.</summary>
    public static Rect Intersect(this Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>The point at normalised coordinates: (0, 0) the minimum corner, (1, 1) the maximum one.</summary>
    public static Vector2 PointAt(this Rect r, Vector2 normalized) => new(r.X + r.Width * normalized.X, r.Y + r.Height * normalized.Y);

    /// <summary>Like Contains but with every edge inside, so a tap exactly on a rectangle's border still counts.</summary>
    public static bool ContainsInclusive(this Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    public static bool IsEmpty(this Rect r) => r.Width <= 0f || r.Height <= 0f;

    /// <summary>The axis-aligned bounds of points (used for the screen footprint of a transformed rectangle).</summary>
    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        return Rect.FromMinMax(min, max);
    }
}
