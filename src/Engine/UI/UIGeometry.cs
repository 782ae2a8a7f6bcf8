using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Builders of the standard image shapes, public so game graphics (a sliced bar that also fills) can combine
/// them. Rectangles are in the graphic's local space; texture coordinates follow the sprite (v up).
/// </summary>
public static class UIGeometry
{
    /// <summary>Canvas units per sprite pixel: sprites of 100 pixels per unit draw one pixel per canvas unit.</summary>
    public static float UnitsPerPixel(Sprite sprite, float multiplier = 1f) =>
        100f / sprite.PixelsPerUnit / (multiplier > 0f && float.IsFinite(multiplier) ? multiplier : 1f);

    /// <summary>The rectangle shrunk on one axis so the sprite keeps its aspect, placed by the pivot.</summary>
    public static Rect PreserveAspect(Rect rect, Sprite sprite, Vector2 pivot)
    {
        if (sprite.Width <= 0f || sprite.Height <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        var spriteAspect = sprite.Width / sprite.Height;
        var rectAspect = rect.Width / rect.Height;
        var size = spriteAspect > rectAspect ? new Vector2(rect.Width, rect.Width / spriteAspect) : new Vector2(rect.Height * spriteAspect, rect.Height);
        var offset = (rect.Size - size) * pivot;
        return new Rect(rect.X + offset.X, rect.Y + offset.Y, size.X, size.Y);
    }

    public static void AddSimple(UIMesh mesh, Rect rect, Rect uv, Color color) => mesh.AddQuad(rect.Min, rect.Max, uv.Min, uv.Max, color);

    /// <summary>
    /// A nine-slice layout of the sprite over the rectangle, optionally cut to <paramref name="clip"/> (a
    /// sliced bar filling up). Borders shrink in proportion when the rectangle is smaller than both together.
    /// </summary>
    public static void AddSliced(UIMesh mesh, Rect rect, Sprite sprite, Color color, float unitsPerPixel, bool fillCenter = true, Rect? clip = null)
    {
        var tex = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        var px = sprite.PixelRect;
        var b = sprite.Border;
        var left = b.X * unitsPerPixel;
        var bottom = b.Y * unitsPerPixel;
        var right = b.Z * unitsPerPixel;
        var top = b.W * unitsPerPixel;
        if (left + right > rect.Width && left + right > 0f)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > rect.Height && bottom + top > 0f)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax };
        Span<float> us = stackalloc float[] { px.XMin / tex.X, (px.XMin + b.X) / tex.X, (px.XMax - b.Z) / tex.X, px.XMax / tex.X };
        Span<float> vs = stackalloc float[] { px.YMin / tex.Y, (px.YMin + b.Y) / tex.Y, (px.YMax - b.W) / tex.Y, px.YMax / tex.Y };
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !fillCenter) continue;
                AddClippedQuad(mesh, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]), new Vector2(us[ix], vs[iy]), new Vector2(us[ix + 1], vs[iy + 1]), color, clip);
            }
        }
    }

    /// <summary>The part of the rectangle that a linear fill of <paramref name="amount"/> uncovers (origin as in <see cref="FillMethod"/>).</summary>
    public static Rect LinearFillRect(Rect rect, FillMethod method, int origin, float amount)
    {
        amount = Mathf.Clamp01(amount);
        if (method == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            return origin == 1 ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
        }

        var h = rect.Height * amount;
        return origin == 1 ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
    }

    /// <summary>A filled shape of a stretched sprite (texture coordinates <paramref name="uv"/> over the rectangle).</summary>
    public static void AddFilled(UIMesh mesh, Rect rect, Rect uv, Color color, FillMethod method, int origin, bool clockwise, float amount)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        if (method is FillMethod.Horizontal or FillMethod.Vertical)
        {
            AddClippedQuad(mesh, rect.Min, rect.Max, uv.Min, uv.Max, color, LinearFillRect(rect, method, origin, amount));
            return;
        }

        origin &= 3;
        Vector2 center;
        float low;
        float span;
        switch (method)
        {
            case FillMethod.Radial90:
                center = origin switch
                {
                    0 => new Vector2(rect.XMin, rect.YMin),
                    1 => new Vector2(rect.XMin, rect.YMax),
                    2 => new Vector2(rect.XMax, rect.YMax),
                    _ => new Vector2(rect.XMax, rect.YMin),
                };
                low = origin switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                span = 90f;
                break;
            case FillMethod.Radial180:
                center = origin switch
                {
                    0 => new Vector2(rect.Center.X, rect.YMin),
                    1 => new Vector2(rect.XMin, rect.Center.Y),
                    2 => new Vector2(rect.Center.X, rect.YMax),
                    _ => new Vector2(rect.XMax, rect.Center.Y),
                };
                low = origin switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                span = 180f;
                break;
            default:
                center = rect.Center;
                var start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                AddFan(mesh, rect, uv, color, center, start, (clockwise ? -360f : 360f) * amount);
                return;
        }

        // Clockwise sweeps start at the high end of the range and turn towards the low end.
        if (clockwise) AddFan(mesh, rect, uv, color, center, low + span, -span * amount);
        else AddFan(mesh, rect, uv, color, center, low, span * amount);
    }

    /// <summary>A triangle fan from <paramref name="center"/> over the part of the rectangle swept from one angle (degrees, counter-clockwise positive).</summary>
    private static void AddFan(UIMesh mesh, Rect rect, Rect uv, Color color, Vector2 center, float startDegrees, float sweepDegrees)
    {
        var a0 = startDegrees * MathF.PI / 180f;
        var a1 = (startDegrees + sweepDegrees) * MathF.PI / 180f;
        var lo = MathF.Min(a0, a1);
        var hi = MathF.Max(a0, a1);
        var angles = new List<float> { a0 };
        Span<Vector2> corners = stackalloc Vector2[] { rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin) };
        var corner = new List<float>(8);
        foreach (var c in corners)
        {
            var d = c - center;
            if (d.LengthSquared() < 1e-8f) continue;
            var phi = MathF.Atan2(d.Y, d.X);
            for (var k = -2; k <= 2; k++)
            {
                var a = phi + k * MathF.Tau;
                if (a > lo + 1e-5f && a < hi - 1e-5f) corner.Add(a);
            }
        }

        corner.Sort();
        if (a1 < a0) corner.Reverse();
        angles.AddRange(corner);
        angles.Add(a1);
        var ci = mesh.AddVertex(center, UvAt(rect, uv, center), color);
        var prev = -1;
        foreach (var a in angles)
        {
            var p = RayToEdge(rect, center, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            var vi = mesh.AddVertex(p, UvAt(rect, uv, p), color);
            if (prev >= 0) mesh.AddTriangle(ci, prev, vi);
            prev = vi;
        }
    }

    private static Vector2 RayToEdge(Rect rect, Vector2 origin, Vector2 dir)
    {
        var tx = dir.X > 1e-6f ? (rect.XMax - origin.X) / dir.X : dir.X < -1e-6f ? (rect.XMin - origin.X) / dir.X : float.PositiveInfinity;
        var ty = dir.Y > 1e-6f ? (rect.YMax - origin.Y) / dir.Y : dir.Y < -1e-6f ? (rect.YMin - origin.Y) / dir.Y : float.PositiveInfinity;
        var t = MathF.Max(0f, MathF.Min(tx, ty));
        var p = origin + dir * t;
        return new Vector2(Math.Clamp(p.X, rect.XMin, rect.XMax), Math.Clamp(p.Y, rect.YMin, rect.YMax));
    }

    private static Vector2 UvAt(Rect rect, Rect uv, Vector2 p) =>
        new(uv.X + uv.Width * (p.X - rect.X) / rect.Width, uv.Y + uv.Height * (p.Y - rect.Y) / rect.Height);

    /// <summary>An axis-aligned quad cut to a clip rectangle, its texture coordinates cut in proportion.</summary>
    public static void AddClippedQuad(UIMesh mesh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, Rect? clip)
    {
        if (clip is not { } c)
        {
            mesh.AddQuad(min, max, uvMin, uvMax, color);
            return;
        }

        var cMin = Vector2.Max(min, c.Min);
        var cMax = Vector2.Min(max, c.Max);
        if (cMax.X <= cMin.X || cMax.Y <= cMin.Y) return;
        var size = max - min;
        var uvSize = uvMax - uvMin;
        var t0 = (cMin - min) / size;
        var t1 = (cMax - min) / size;
        mesh.AddQuad(cMin, cMax, uvMin + uvSize * t0, uvMin + uvSize * t1, color);
    }
}
