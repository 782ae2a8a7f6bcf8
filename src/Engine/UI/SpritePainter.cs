using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Paints anti-aliased shapes into a pixel buffer from signed distances (negative inside, in pixels), for the
/// procedural sprites. Coordinates have the origin at the bottom-left, y up, like textures.
/// </summary>
public sealed class SpritePainter
{
    private readonly Color[] _pixels;

    public SpritePainter(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _pixels = new Color[Width * Height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Center => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Composites a shape of one colour over what is painted.</summary>
    public void Fill(Func<Vector2, float> distance, Color color) => Fill(distance, _ => color);

    /// <summary>Composites a shape whose colour varies across the picture (a shaded coin).</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = distance(p);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = color(p);
                Over(ref _pixels[y * Width + x], c.WithAlpha(c.A * coverage));
            }
        }
    }

    /// <summary>Removes paint inside a shape (holes, keyholes).</summary>
    public void Erase(Func<Vector2, float> distance)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var keep = 1f - Math.Clamp(0.5f - d, 0f, 1f);
                ref var px = ref _pixels[y * Width + x];
                px = px.WithAlpha(px.A * keep);
            }
        }
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, name) { FilterMode = FilterMode.Bilinear };
        texture.SetPixels(_pixels);
        texture.Apply();
        return texture;
    }

    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line segment with round ends of the given half thickness.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float halfThickness)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - halfThickness;
    }

    /// <summary>A ring between two radii.</summary>
    public static float Ring(Vector2 p, Vector2 center, float radius, float halfThickness) => MathF.Abs(Vector2.Distance(p, center) - radius) - halfThickness;

    /// <summary>Signed distance to a closed polygon (any winding).</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, Vector2.Dot(e, e)), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>The points of an n-pointed star.</summary>
    public static Vector2[] StarPoints(Vector2 center, float outer, float inner, int points = 5, float rotationDegrees = 90f)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var a = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            result[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return result;
    }

    /// <summary>A vertical blend from the bottom colour to the top colour over the picture.</summary>
    public Func<Vector2, Color> VerticalGradient(Color bottom, Color top) => p => Color.Lerp(bottom, top, p.Y / Height);

    private static void Over(ref Color dst, Color src)
    {
        var a = src.A + dst.A * (1f - src.A);
        if (a <= 1e-6f)
        {
            dst = Color.Clear;
            return;
        }

        dst = new Color(
            (src.R * src.A + dst.R * dst.A * (1f - src.A)) / a,
            (src.G * src.A + dst.G * dst.A * (1f - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1f - src.A)) / a,
            a);
    }
}
