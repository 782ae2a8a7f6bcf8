using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Paints anti-aliased shapes into a pixel buffer from signed distances (negative inside, in pixels), for the
/// procedural sprites. Coordinates have the origin at the bottom-left, y up, like textures.
/// </summary>
/// <remarks>
/// The strokes are kept and run only when pixels are needed: <see cref="ToTexture"/> hands them to the texture,
/// which paints them when its pixels are first read (a game without a window builds every screen and reads the
/// pixels of almost none). So the shape and colour functions given to a stroke must give the same answers when
/// they run later: they may not read a variable the caller changes after the call.
/// </remarks>
public sealed class SpritePainter
{
    // What was painted before the strokes kept in _strokes (null: nothing, a clear picture).
    private Color[]? _painted;
    private readonly List<Action<Color[]>> _strokes = new();

    public SpritePainter(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Center => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Composites a shape of one colour over what is painted.</summary>
    public void Fill(Func<Vector2, float> distance, Color color) => Fill(distance, _ => color);

    /// <summary>Composites a shape whose colour varies across the picture (a shaded coin).</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color) => Fill(distance, color, Vector2.Zero, new Vector2(Width, Height));

    /// <summary>
    /// Composites a shape that lies inside the box from <paramref name="min"/> to <paramref name="max"/> (pixels),
    /// testing only the pixels of that box: many small shapes on a large picture (a diorama of voxels) stay cheap.
    /// </summary>
    public void Fill(Func<Vector2, float> distance, Color color, Vector2 min, Vector2 max) => Fill(distance, _ => color, min, max);

    private void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color, Vector2 min, Vector2 max) =>
        _strokes.Add(pixels => Fill(pixels, distance, color, min, max));

    private void Fill(Color[] pixels, Func<Vector2, float> distance, Func<Vector2, Color> color, Vector2 min, Vector2 max)
    {
        var x0 = Math.Clamp((int)MathF.Floor(min.X) - 1, 0, Width);
        var y0 = Math.Clamp((int)MathF.Floor(min.Y) - 1, 0, Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(max.X) + 1, 0, Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(max.Y) + 1, 0, Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = distance(p);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = color(p);
                Over(ref pixels[y * Width + x], c.WithAlpha(c.A * coverage));
            }
        }
    }

    /// <summary>Removes paint inside a shape (holes, keyholes).</summary>
    public void Erase(Func<Vector2, float> distance) => _strokes.Add(pixels => Erase(pixels, distance));

    private void Erase(Color[] pixels, Func<Vector2, float> distance)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var keep = 1f - Math.Clamp(0.5f - d, 0f, 1f);
                ref var px = ref pixels[y * Width + x];
                px = px.WithAlpha(px.A * keep);
            }
        }
    }

    /// <summary>
    /// Composites a picture centred at <paramref name="center"/>, drawn <paramref name="size"/> pixels large and
    /// turned counter-clockwise by <paramref name="degrees"/>, sampled smoothly; its colour is multiplied by
    /// <paramref name="tint"/> (white when none) and its opacity by <paramref name="opacity"/>. Only the pixels the
    /// picture covers are visited, so many small pictures on a frame stay cheap.
    /// </summary>
    public void Stamp(Texture2D picture, Vector2 center, Vector2 size, float degrees = 0f, float opacity = 1f, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (opacity <= 0f || size.X <= 0f || size.Y <= 0f) return;
        _strokes.Add(pixels => Stamp(pixels, picture, center, size, degrees, opacity, tint));
    }

    private void Stamp(Color[] pixels, Texture2D picture, Vector2 center, Vector2 size, float degrees, float opacity, Color? tint)
    {
        var source = picture.PixelData;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var half = size * 0.5f;
        var extentX = MathF.Abs(half.X * cos) + MathF.Abs(half.Y * sin);
        var extentY = MathF.Abs(half.X * sin) + MathF.Abs(half.Y * cos);
        var x0 = Math.Clamp((int)MathF.Floor(center.X - extentX), 0, Width);
        var x1 = Math.Clamp((int)MathF.Ceiling(center.X + extentX), 0, Width);
        var y0 = Math.Clamp((int)MathF.Floor(center.Y - extentY), 0, Height);
        var y1 = Math.Clamp((int)MathF.Ceiling(center.Y + extentY), 0, Height);
        var t = tint ?? Color.White;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var dx = x + 0.5f - center.X;
                var dy = y + 0.5f - center.Y;
                // Into the picture's own frame: turned back, then scaled to its pixels.
                var u = ((dx * cos) + (dy * sin)) / size.X + 0.5f;
                var v = ((-dx * sin) + (dy * cos)) / size.Y + 0.5f;
                if (u < 0f || u >= 1f || v < 0f || v >= 1f) continue;
                var c = Sample(source, picture.Width, picture.Height, u * picture.Width - 0.5f, v * picture.Height - 0.5f);
                if (c.A <= 0f) continue;
                Over(ref pixels[y * Width + x], new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * opacity));
            }
        }
    }

    /// <summary>Replaces every pixel with those of a painter of the same size (a backdrop painted once, reused for many frames).</summary>
    public void CopyFrom(SpritePainter other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height) throw new ArgumentException($"A {other.Width} x {other.Height} picture does not fit a {Width} x {Height} one.", nameof(other));
        _painted = (Color[])other.Paint().Clone();
        _strokes.Clear();
    }

    /// <summary>The picture as RGBA bytes, rows from the bottom, as <see cref="Texture2D.LoadRawTextureData"/> takes them.</summary>
    public byte[] ToBytes() => ToBytes(Paint());

    private static byte[] ToBytes(Color[] pixels)
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i].ToBytes();
            bytes[i * 4] = r;
            bytes[(i * 4) + 1] = g;
            bytes[(i * 4) + 2] = b;
            bytes[(i * 4) + 3] = a;
        }

        return bytes;
    }

    /// <summary>
    /// The picture as painted so far, in a texture that paints it when its pixels are first read; strokes added to
    /// this painter afterwards are not in it.
    /// </summary>
    public Texture2D ToTexture(string name)
    {
        var start = _painted;
        var strokes = _strokes.ToArray();
        var texture = new Texture2D(Width, Height, name, () => ToBytes(Paint(start, strokes))) { FilterMode = FilterMode.Bilinear };
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Runs the kept strokes: the pixels painted so far. A painter shared read-only (a backdrop that the frames of a
    /// clip, painted on several threads at once, copy) is painted once, by the first reader; the rest wait for it.
    /// </summary>
    private Color[] Paint()
    {
        lock (_strokes)
        {
            if (_painted is not null && _strokes.Count == 0) return _painted;
            _painted = Paint(_painted, _strokes);
            _strokes.Clear();
            return _painted;
        }
    }

    private Color[] Paint(Color[]? start, IReadOnlyList<Action<Color[]>> strokes)
    {
        var pixels = start is null ? new Color[Width * Height] : (Color[])start.Clone();
        foreach (var stroke in strokes) stroke(pixels);
        return pixels;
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

    /// <summary>An axis-aligned ellipse of the given radii; the distance is approximate, close enough near its edge for anti-aliasing.</summary>
    public static float Ellipse(Vector2 p, Vector2 center, Vector2 radii)
    {
        var d = p - center;
        var k0 = (d / radii).Length();
        var k1 = (d / (radii * radii)).Length();
        return k1 < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
    }

    /// <summary>An ellipse turned by an angle in degrees (counter-clockwise), its first radius along the turned x axis.</summary>
    public static float Oval(Vector2 p, Vector2 center, Vector2 radii, float degrees) => Ellipse(Rotate(p - center, -degrees), Vector2.Zero, radii);

    /// <summary>A band along a circle from one angle to another (degrees, counter-clockwise from +x), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 center, float radius, float halfThickness, float fromDegrees, float toDegrees)
    {
        var d = p - center;
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var mid = (fromDegrees + toDegrees) * 0.5f;
        var off = ((angle - mid) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(off) <= (toDegrees - fromDegrees) * 0.5f) return MathF.Abs(d.Length() - radius) - halfThickness;
        var a = center + Rotate(new Vector2(radius, 0f), fromDegrees);
        var b = center + Rotate(new Vector2(radius, 0f), toDegrees);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfThickness;
    }

    /// <summary>
    /// Parallel bands half a period wide, repeating every period along a direction in degrees (counter-clockwise from
    /// +x); a band is centred where the position along that direction is a whole number of periods and a half.
    /// </summary>
    public static float Stripes(Vector2 p, float period, float degrees)
    {
        var t = Vector2.Dot(p, Rotate(Vector2.UnitX, degrees)) / period;
        return (MathF.Abs(t - MathF.Floor(t) - 0.5f) - 0.25f) * period;
    }

    /// <summary>A vector turned counter-clockwise by an angle in degrees.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    /// <summary>The point at <paramref name="t"/> (0 to 1) along a quadratic curve from a to b, pulled towards the control point.</summary>
    public static Vector2 Bezier(Vector2 a, Vector2 control, Vector2 b, float t) => (1f - t) * (1f - t) * a + 2f * (1f - t) * t * control + t * t * b;

    /// <summary>The corners of a regular polygon, <paramref name="radius"/> from its centre, the first at the given angle (degrees, counter-clockwise from +x).</summary>
    public static Vector2[] RegularPolygonPoints(Vector2 center, float radius, int sides, float rotationDegrees = 90f)
    {
        var result = new Vector2[sides];
        for (var i = 0; i < sides; i++) result[i] = center + Rotate(new Vector2(radius, 0f), rotationDegrees + i * 360f / sides);
        return result;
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

    /// <summary>A bilinear sample of straight-alpha RGBA bytes at pixel coordinates (pixel centres at whole numbers), clamped at the edges.</summary>
    private static Color Sample(ReadOnlySpan<byte> rgba, int width, int height, float x, float y)
    {
        var fx = Math.Clamp(x, 0f, width - 1f);
        var fy = Math.Clamp(y, 0f, height - 1f);
        var ix = Math.Min((int)fx, width - 2 < 0 ? 0 : width - 2);
        var iy = Math.Min((int)fy, height - 2 < 0 ? 0 : height - 2);
        var ax = width > 1 ? fx - ix : 0f;
        var ay = height > 1 ? fy - iy : 0f;
        var ix1 = Math.Min(ix + 1, width - 1);
        var iy1 = Math.Min(iy + 1, height - 1);
        float r = 0f, g = 0f, b = 0f, a = 0f;
        Accumulate(rgba, ((iy * width) + ix) * 4, (1f - ax) * (1f - ay), ref r, ref g, ref b, ref a);
        Accumulate(rgba, ((iy * width) + ix1) * 4, ax * (1f - ay), ref r, ref g, ref b, ref a);
        Accumulate(rgba, ((iy1 * width) + ix) * 4, (1f - ax) * ay, ref r, ref g, ref b, ref a);
        Accumulate(rgba, ((iy1 * width) + ix1) * 4, ax * ay, ref r, ref g, ref b, ref a);
        // Colours were weighted by their alpha, so a transparent neighbour does not darken the edge.
        return a <= 1e-6f ? Color.Clear : new Color(r / a, g / a, b / a, a);
    }

    private static void Accumulate(ReadOnlySpan<byte> rgba, int i, float weight, ref float r, ref float g, ref float b, ref float a)
    {
        var alpha = rgba[i + 3] / 255f * weight;
        r += rgba[i] / 255f * alpha;
        g += rgba[i + 1] / 255f * alpha;
        b += rgba[i + 2] / 255f * alpha;
        a += alpha;
    }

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
