using System.Numerics;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Finds the last graphic of a UI draw list that hides the whole screen: a plain quad, opaque in every corner's
/// colour and every texel of its picture, drawn in the normal blend over the screen's full width and height, with
/// no mask or clip cutting into it. Nothing drawn before it in the frame (the 3D passes, world labels, the
/// graphics under it) can show, so none of that needs drawing.
/// </summary>
internal sealed class ScreenCover
{
    // A corner may stand this far inside the screen's edge and still cover it: the rasteriser fills a pixel only
    // when its centre lies inside.
    private const float EdgeSlack = 0.01f;

    private readonly OpaquePixels _pixels = new();
    private readonly List<Mask> _masks = new();

    /// <summary>The index in <paramref name="items"/> of the last graphic that covers a screen of the given size, or -1.</summary>
    public int FindLast(IReadOnlyList<UIDrawItem> items, int width, int height)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (Covers(items[i], width, height)) return i;
        }

        return -1;
    }

    private bool Covers(in UIDrawItem item, int width, int height)
    {
        var g = item.Graphic;
        // Cheapest tests first: most of a draw list fails one of these.
        if (g is Text || !item.Visible || item.Alpha < 1f || item.ShapeMask is not null) return false;
        var mesh = g.Mesh;
        if (mesh.Vertices.Count != 4 || mesh.Indices.Count != 6) return false;
        if (g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        if (item.Clip is { } clip && (clip.XMin > 0f || clip.YMin > 0f || clip.XMax < width || clip.YMax < height)) return false;
        if (g.Material?.ShaderName == ShaderNames.Additive) return false;
        if (!FillsScreen(g, item.Camera, width, height)) return false;
        if (!Opaque(g)) return false;
        return !UnderStencilMask(item);
    }

    /// <summary>Whether the quad's corners stand at the four corners of a box holding the screen, its two triangles on either side of one diagonal.</summary>
    private static bool FillsScreen(Graphic g, Camera? camera, int width, int height)
    {
        var vertices = g.Mesh.Vertices;
        var m = ScreenProjection.Of(camera).From(g.Transform.LocalToWorldMatrix);
        Span<Vector2> points = stackalloc Vector2[4];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var v = 0; v < 4; v++)
        {
            var s = m.ToScreen(new Vector3(vertices[v].Position, 0f));
            if (camera is not null && !(s.Z > 0f)) return false;
            points[v] = new Vector2(s.X, s.Y);
            min = Vector2.Min(min, points[v]);
            max = Vector2.Max(max, points[v]);
        }

        if (min.X > EdgeSlack || min.Y > EdgeSlack || max.X < width - EdgeSlack || max.Y < height - EdgeSlack) return false;
        // Each point must be a corner of the box (bit 0: right, bit 1: top), every corner taken once.
        var tolerance = 1e-3f * MathF.Max(max.X - min.X, max.Y - min.Y);
        Span<int> corners = stackalloc int[4];
        var taken = 0;
        for (var v = 0; v < 4; v++)
        {
            var p = points[v];
            var right = MathF.Abs(p.X - max.X) <= tolerance;
            var top = MathF.Abs(p.Y - max.Y) <= tolerance;
            if (!right && MathF.Abs(p.X - min.X) > tolerance) return false;
            if (!top && MathF.Abs(p.Y - min.Y) > tolerance) return false;
            corners[v] = (right ? 1 : 0) | (top ? 2 : 0);
            taken |= 1 << corners[v];
        }

        if (taken != 0b1111) return false;
        // A triangle of three corners leaves out the fourth (the codes sum to 6); two triangles cover the box only when
        // they leave out opposite corners, whose codes sum to 3.
        var indices = g.Mesh.Indices;
        var first = 6 - corners[indices[0]] - corners[indices[1]] - corners[indices[2]];
        var second = 6 - corners[indices[3]] - corners[indices[4]] - corners[indices[5]];
        return first is >= 0 and <= 3 && first + second == 3 && Distinct(corners, indices, 0) && Distinct(corners, indices, 3);
    }

    private static bool Distinct(ReadOnlySpan<int> corners, IReadOnlyList<int> indices, int start)
    {
        int a = corners[indices[start]], b = corners[indices[start + 1]], c = corners[indices[start + 2]];
        return a != b && b != c && a != c;
    }

    /// <summary>Whether every corner draws at full opacity over a picture with no transparent texel (or none: flat colour).</summary>
    private bool Opaque(Graphic g)
    {
        var tint = g.Tint;
        var vertices = g.Mesh.Vertices;
        for (var v = 0; v < vertices.Count; v++)
        {
            if (Draw2D.ToRaylib(vertices[v].Color * tint).A != 255) return false;
        }

        var texture = g.MainTexture;
        if (texture is null || !texture.IsAlive()) return true;
        if (texture is not Texture2D image) return false;
        return _pixels.Texture(image);
    }

    /// <summary>Whether a shaped mask above the graphic clips it by the stencil (its shape may leave holes).</summary>
    private bool UnderStencilMask(in UIDrawItem item)
    {
        for (var t = item.Graphic.Transform.Parent; t is not null; t = t.Parent)
        {
            _masks.Clear();
            t.GameObject.GetComponents(_masks);
            foreach (var mask in _masks)
            {
                if (mask.Enabled) return true;
            }

            // Masks above the canvas the item was listed under clip nothing of it, as the renderer's mask chain has it.
            if (ReferenceEquals(t, item.RootCanvas.Transform)) break;
        }

        return false;
    }
}
