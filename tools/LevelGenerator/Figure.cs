using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// A voxel figure painted part by part: each part fills the cells of a solid with its colour, a later part over
/// an earlier one. Solids are given in cell units (centres and radii may fall between cells); <c>None</c> makes
/// walls.
/// </summary>
internal sealed class Figure
{
    public Dictionary<Vector3Int, ColorType> Cells { get; } = new();

    public Figure Box(int x0, int y0, int z0, int x1, int y1, int z1, ColorType color)
    {
        for (var x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
        {
            for (var y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
            {
                for (var z = Math.Min(z0, z1); z <= Math.Max(z0, z1); z++) Cells[new Vector3Int(x, y, z)] = color;
            }
        }

        return this;
    }

    public Figure Ellipsoid(float cx, float cy, float cz, float rx, float ry, float rz, ColorType color) =>
        Fill(cx - rx, cy - ry, cz - rz, cx + rx, cy + ry, cz + rz, color, (x, y, z) =>
            Sq((x - cx) / rx) + Sq((y - cy) / ry) + Sq((z - cz) / rz) <= 1f);

    public Figure Sphere(float cx, float cy, float cz, float r, ColorType color) => Ellipsoid(cx, cy, cz, r, r, r, color);

    /// <summary>An upright cylinder from <paramref name="y0"/> to <paramref name="y1"/> (both included).</summary>
    public Figure Cylinder(float cx, float cz, float r, int y0, int y1, ColorType color) =>
        Fill(cx - r, y0, cz - r, cx + r, y1, cz + r, color, (x, _, z) => Sq(x - cx) + Sq(z - cz) <= (r * r) + 0.25f);

    /// <summary>A cylinder lying along x, from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    public Figure CylinderX(int x0, int x1, float cy, float cz, float r, ColorType color) =>
        Fill(x0, cy - r, cz - r, x1, cy + r, cz + r, color, (_, y, z) => Sq(y - cy) + Sq(z - cz) <= (r * r) + 0.25f);

    /// <summary>A cylinder lying along z, from <paramref name="z0"/> to <paramref name="z1"/>: a wheel.</summary>
    public Figure CylinderZ(float cx, float cy, float r, int z0, int z1, ColorType color) =>
        Fill(cx - r, cy - r, z0, cx + r, cy + r, z1, color, (x, y, _) => Sq(x - cx) + Sq(y - cy) <= (r * r) + 0.25f);

    /// <summary>An upright cone: radius <paramref name="r"/> at <paramref name="y0"/>, a point at <paramref name="y1"/>.</summary>
    public Figure Cone(float cx, float cz, float r, int y0, int y1, ColorType color) =>
        Fill(cx - r, y0, cz - r, cx + r, y1, cz + r, color, (x, y, z) =>
        {
            var radius = r * (1f - ((y - y0) / (float)(y1 - y0 + 1)));
            return Sq(x - cx) + Sq(z - cz) <= (radius * radius) + 0.25f;
        });

    /// <summary>Recolours the figure's cells that satisfy <paramref name="where"/>.</summary>
    public Figure Paint(Func<Vector3Int, bool> where, ColorType color)
    {
        foreach (var cell in Cells.Keys.Where(where).ToArray()) Cells[cell] = color;
        return this;
    }

    /// <summary>Recolours the cells on the figure's surface (a face open to the outside) that satisfy <paramref name="where"/>.</summary>
    public Figure PaintSurface(Func<Vector3Int, bool> where, ColorType color) =>
        Paint(cell => where(cell) && Shapes.Faces.Any(face => !Cells.ContainsKey(cell + face)), color);

    /// <summary>
    /// Recolours the figure's inside: every cell at least <paramref name="depth"/> face steps from the outside along
    /// each axis (hidden at the start, shown only once the layers above it are shot away).
    /// </summary>
    public Figure Core(int depth, ColorType color) =>
        Paint(cell => Shapes.Faces.All(face => Enumerable.Range(1, depth).All(k => Cells.ContainsKey(cell + (face * k)))), color);

    /// <summary>Takes away the cells of a box.</summary>
    public Figure Carve(Vector3Int from, Vector3Int to)
    {
        foreach (var cell in Blocks.Cells(from, to)) Cells.Remove(cell);
        return this;
    }

    /// <summary>Takes away the cells that satisfy <paramref name="where"/>.</summary>
    public Figure Carve(Func<Vector3Int, bool> where)
    {
        foreach (var cell in Cells.Keys.Where(where).ToArray()) Cells.Remove(cell);
        return this;
    }

    /// <summary>Sets single cells.</summary>
    public Figure Dots(ColorType color, params (int X, int Y, int Z)[] cells)
    {
        foreach (var (x, y, z) in cells) Cells[new Vector3Int(x, y, z)] = color;
        return this;
    }

    private Figure Fill(float x0, float y0, float z0, float x1, float y1, float z1, ColorType color, Func<int, int, int, bool> inside)
    {
        for (var x = (int)MathF.Floor(x0); x <= (int)MathF.Ceiling(x1); x++)
        {
            for (var y = (int)MathF.Floor(y0); y <= (int)MathF.Ceiling(y1); y++)
            {
                for (var z = (int)MathF.Floor(z0); z <= (int)MathF.Ceiling(z1); z++)
                {
                    if (inside(x, y, z)) Cells[new Vector3Int(x, y, z)] = color;
                }
            }
        }

        return this;
    }

    private static float Sq(float v) => v * v;
}
