using System.Numerics;

namespace VoxelVolley.Floor;

/// <summary>
/// The floor's geometry: lit ellipsoids of one size, each a latitude-longitude mesh with its own colour, as plain
/// arrays (positions, normals, colours, 16-bit indices) ready for a GPU mesh.
/// </summary>
public sealed class Ellipsoids
{
    public const int MaxVertices = 65_535;

    private Ellipsoids(float[] positions, float[] normals, byte[] colors, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

    public float[] Positions { get; }

    public float[] Normals { get; }

    public byte[] Colors { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The segments round an ellipsoid of about <paramref name="triangles"/> triangles (rings are half as many).</summary>
    public static int SegmentsFor(int triangles)
    {
        // Half as many rings as segments: 2 * segments * (rings - 1) triangles.
        var segments = 4;
        while (TrianglesOf(segments + 2) <= triangles) segments += 2;
        return segments;
    }

    /// <summary>Triangles of an ellipsoid of <paramref name="segments"/> segments.</summary>
    public static int TrianglesOf(int segments) => 2 * segments * (segments / 2 - 1);

    /// <summary>Vertices of an ellipsoid of <paramref name="segments"/> segments (the seam column repeated).</summary>
    public static int VerticesOf(int segments) => (segments / 2 + 1) * (segments + 1);

    /// <summary>
    /// <paramref name="count"/> ellipsoids of <paramref name="segments"/> segments, each placed by
    /// <paramref name="place"/> (its index to its matrix), in one set of arrays; the colours go round the palette
    /// from <paramref name="firstColor"/>.
    /// </summary>
    public static Ellipsoids Build(int count, int segments, Func<int, Matrix4x4> place, int firstColor = 0)
    {
        var rings = segments / 2;
        var perVertices = VerticesOf(segments);
        var perIndices = TrianglesOf(segments) * 3;
        if ((long)count * perVertices > MaxVertices) throw new ArgumentException("The ellipsoids do not fit one 16-bit mesh.", nameof(count));
        var positions = new float[count * perVertices * 3];
        var normals = new float[count * perVertices * 3];
        var colors = new byte[count * perVertices * 4];
        var indices = new ushort[count * perIndices];
        var v = 0;
        var i = 0;
        for (var e = 0; e < count; e++)
        {
            var matrix = place(e);
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var color = Palette[(firstColor + e) % Palette.Length];
            var first = v;
            for (var r = 0; r <= rings; r++)
            {
                var theta = MathF.PI * r / rings;
                for (var s = 0; s <= segments; s++)
                {
                    var phi = 2f * MathF.PI * s / segments;
                    var unit = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    // An ellipsoid of half axes 1, 0.8, 0.9: its normal is the unit point divided by the axes.
                    var local = unit * Axes;
                    var normal = Vector3.Normalize(unit / Axes);
                    Write(positions, v, Vector3.Transform(local, matrix));
                    Write(normals, v, Vector3.Normalize(Vector3.TransformNormal(normal, normalMatrix)));
                    colors[v * 4] = color.R;
                    colors[v * 4 + 1] = color.G;
                    colors[v * 4 + 2] = color.B;
                    colors[v * 4 + 3] = 255;
                    v++;
                }
            }

            var row = segments + 1;
            for (var r = 0; r < rings; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    var a = first + r * row + s;
                    var b = a + row;
                    // The pole rows' quads have one empty half: only the other triangle is kept.
                    if (r > 0) Triangle(indices, ref i, a, a + 1, b);
                    if (r < rings - 1) Triangle(indices, ref i, a + 1, b + 1, b);
                }
            }
        }

        return new Ellipsoids(positions, normals, colors, indices);
    }

    private static readonly Vector3 Axes = new(1f, 0.8f, 0.9f);

    private static readonly (byte R, byte G, byte B)[] Palette =
    [
        (230, 70, 70), (70, 170, 240), (250, 200, 60), (90, 200, 110), (180, 100, 220), (250, 140, 50), (240, 240, 240), (60, 200, 200),
    ];

    private static void Write(float[] data, int vertex, Vector3 value)
    {
        data[vertex * 3] = value.X;
        data[vertex * 3 + 1] = value.Y;
        data[vertex * 3 + 2] = value.Z;
    }

    private static void Triangle(ushort[] indices, ref int at, int a, int b, int c)
    {
        indices[at++] = (ushort)a;
        indices[at++] = (ushort)b;
        indices[at++] = (ushort)c;
    }
}
