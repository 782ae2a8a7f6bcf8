using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// A little world of voxels painted in isometric view into a sprite: the home screen's artworks. Cubes are drawn
/// back to front with a lit top (a soft bevel highlight in its middle), a mid left face and a darker right face,
/// like the board's voxels under their key light; faces hidden by a neighbour are skipped.
/// </summary>
public sealed class VoxelDiorama
{
    private const float Cos30 = 0.8660254f;

    private readonly Dictionary<(int X, int Y, int Z), Color> _voxels = new();

    public int Count => _voxels.Count;

    public bool Has(int x, int y, int z) => _voxels.ContainsKey((x, y, z));

    public void Set(int x, int y, int z, Color color) => _voxels[(x, y, z)] = color;

    public void Remove(int x, int y, int z) => _voxels.Remove((x, y, z));

    /// <summary>A solid box from (x, y, z), w wide along x, d deep along y, h high.</summary>
    public void Box(int x, int y, int z, int w, int d, int h, Color color)
    {
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < d; j++)
            {
                for (var k = 0; k < h; k++) Set(x + i, y + j, z + k, color);
            }
        }
    }

    /// <summary>
    /// Paints the diorama into a <paramref name="size"/>-pixel square picture, each cube <paramref name="cube"/>
    /// pixels along an edge, the world's origin at <paramref name="origin"/> (pixels from the bottom-left).
    /// </summary>
    public void Paint(SpritePainter painter, float cube, Vector2 origin)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var order = _voxels.Keys.OrderBy(v => v.X + v.Y).ThenBy(v => v.Z).ThenBy(v => v.X).ToList();
        foreach (var v in order)
        {
            var color = _voxels[v];
            Vector2 P(float x, float y, float z) => origin + new Vector2((x - y) * cube * Cos30, -(x + y) * cube * 0.5f + z * cube);
            if (!Has(v.X, v.Y + 1, v.Z))
            {
                Quad(painter, P(v.X, v.Y + 1, v.Z), P(v.X + 1, v.Y + 1, v.Z), P(v.X + 1, v.Y + 1, v.Z + 1), P(v.X, v.Y + 1, v.Z + 1), Shade(color, 0.8f));
            }

            if (!Has(v.X + 1, v.Y, v.Z))
            {
                Quad(painter, P(v.X + 1, v.Y, v.Z), P(v.X + 1, v.Y + 1, v.Z), P(v.X + 1, v.Y + 1, v.Z + 1), P(v.X + 1, v.Y, v.Z + 1), Shade(color, 0.64f));
            }

            if (!Has(v.X, v.Y, v.Z + 1))
            {
                var a = P(v.X, v.Y, v.Z + 1);
                var b = P(v.X + 1, v.Y, v.Z + 1);
                var c = P(v.X + 1, v.Y + 1, v.Z + 1);
                var d = P(v.X, v.Y + 1, v.Z + 1);
                Quad(painter, a, b, c, d, Color.Lerp(color, Color.White, 0.12f));
                var middle = (a + b + c + d) * 0.25f;
                const float inset = 0.7f;
                Quad(painter, Vector2.Lerp(middle, a, inset), Vector2.Lerp(middle, b, inset), Vector2.Lerp(middle, c, inset), Vector2.Lerp(middle, d, inset), Color.Lerp(color, Color.White, 0.24f), grow: 0f);
            }
        }
    }

    private static Color Shade(Color color, float light) => new(color.R * light, color.G * light, color.B * light, color.A);

    // Faces grow by half a pixel so the seams between neighbours never let the background through.
    private static void Quad(SpritePainter painter, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, float grow = 0.6f)
    {
        var quad = new[] { a, b, c, d };
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        painter.Fill(p => SpritePainter.Polygon(p, quad) - grow, color, min, max);
    }
}
