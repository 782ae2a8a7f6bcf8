using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Mesh;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The thin band laid around a two-colour block along its seam to cover the joint: a rounded rectangle in the
/// seam plane, pushed slightly off the block's surface, one texture tile per unit of its length.
/// </summary>
public static class SeamRibbonMeshGenerator
{
    public const float SurfaceOffset = 0.05f;
    public const float TileWorldSize = 1f;
    public const float Epsilon = 1e-4f;
    public const float DedupToleranceSqr = 1e-6f;
    public const float QuadrantArcSpan = MathF.PI / 2f;
    public const float RadiusCap = 1f;
    public const float RadiusCoefficient = 0.3f;

    /// <summary>Per corner of the rectangle, walked counter-clockwise: bottom-right, top-right, top-left, bottom-left.</summary>
    private static readonly float[] SignU = { 1f, 1f, -1f, -1f };
    private static readonly float[] SignV = { -1f, 1f, 1f, -1f };
    private static readonly float[] StartAngle = { -MathF.PI / 2f, 0f, MathF.PI / 2f, MathF.PI };

    /// <summary>
    /// Finds the one axis on which two boxes are separated (they touch or leave a gap) and the plane midway
    /// between their facing sides. False, with axis -1, when no axis or more than one separates them.
    /// </summary>
    public static bool TryDetectSeam(Bounds group1, Bounds group2, out int seamAxis, out float seamWorld)
    {
        seamAxis = -1;
        seamWorld = 0f;
        var found = 0;
        var foundAxis = -1;
        var foundCoord = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            float min1 = group1.Min[axis], max1 = group1.Max[axis], min2 = group2.Min[axis], max2 = group2.Max[axis];
            if (max1 <= min2 + Epsilon)
            {
                found++;
                foundAxis = axis;
                foundCoord = (max1 + min2) * 0.5f;
            }
            else if (max2 <= min1 + Epsilon)
            {
                found++;
                foundAxis = axis;
                foundCoord = (max2 + min1) * 0.5f;
            }
        }

        if (found != 1) return false;
        seamAxis = foundAxis;
        seamWorld = foundCoord;
        return true;
    }

    /// <summary>
    /// The ribbon around a block of <paramref name="localBoundsSize"/> at <paramref name="seamLocal"/> on the seam
    /// axis; null when the seam axis is not 0, 1 or 2 or the outline has fewer than three points.
    /// </summary>
    public static Mesh? Generate(Vector3 localBoundsSize, int seamAxis, float seamLocal, float stripHeight, int cornerSegments, float radiusScale)
    {
        if (seamAxis is < 0 or > 2)
        {
            Log.Error($"A seam ribbon needs a seam axis of 0, 1 or 2, not {seamAxis}.");
            return null;
        }

        cornerSegments = Math.Max(1, cornerSegments);
        var axisU = (seamAxis + 1) % 3;
        var axisV = (seamAxis + 2) % 3;
        var halfU = localBoundsSize[axisU] / 2f;
        var halfV = localBoundsSize[axisV] / 2f;
        var a = MathF.Min(RadiusCoefficient * MathF.Min(halfU, halfV), RadiusCap);
        var r = a * radiusScale;
        var samples = BuildPerimeter(halfU - r, halfV - r, r, cornerSegments);
        if (samples.Count < 3) return null;

        var (arc, perimeter) = ComputeArcLengths(samples);
        var tiles = Math.Max(1, Mathf.RoundToInt(perimeter / TileWorldSize));
        var h = MathF.Min(stripHeight, localBoundsSize[seamAxis]) / 2f;
        var (vertices, normals, uvs) = WriteRibbonVertices(samples, arc, perimeter, tiles, seamAxis, axisU, axisV, seamLocal + h, seamLocal - h);
        var mesh = new Mesh("SeamRibbon");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(BuildTriangleIndices(samples.Count), 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The rounded rectangle's outline: a quarter arc of cornerSegments + 1 points at each corner, dropping
    /// points closer than 1e-3 to the one before (so a zero radius leaves one point per corner).
    /// </summary>
    public static List<PerimeterSample> BuildPerimeter(float innerU, float innerV, float r, int cornerSegments)
    {
        var samples = new List<PerimeterSample>(4 * (cornerSegments + 1));
        for (var k = 0; k < 4; k++)
        {
            for (var j = 0; j <= cornerSegments; j++)
            {
                var theta = StartAngle[k] + (float)j / cornerSegments * QuadrantArcSpan;
                var (sin, cos) = MathF.SinCos(theta);
                var pos = new Vector2(SignU[k] * innerU + r * cos, SignV[k] * innerV + r * sin);
                if (samples.Count > 0 && Vector2.DistanceSquared(samples[^1].Pos, pos) < DedupToleranceSqr) continue;
                samples.Add(new PerimeterSample(pos, new Vector2(cos, sin)));
            }
        }

        if (samples.Count > 1 && Vector2.DistanceSquared(samples[^1].Pos, samples[0].Pos) < DedupToleranceSqr) samples.RemoveAt(samples.Count - 1);
        return samples;
    }

    /// <summary>Distance along the outline to each sample (0 at the first) and the closed outline's length.</summary>
    public static (float[] ArcLengths, float Perimeter) ComputeArcLengths(IReadOnlyList<PerimeterSample> samples)
    {
        var arc = new float[samples.Count];
        for (var i = 1; i < samples.Count; i++) arc[i] = arc[i - 1] + Vector2.Distance(samples[i - 1].Pos, samples[i].Pos);
        var perimeter = samples.Count > 0 ? arc[^1] + Vector2.Distance(samples[^1].Pos, samples[0].Pos) : 0f;
        return (arc, perimeter);
    }

    /// <summary>6n indices: two triangles per outline segment, the last one closing the loop.</summary>
    public static int[] BuildTriangleIndices(int n)
    {
        var indices = new int[6 * n];
        for (var k = 0; k < n; k++)
        {
            var i = 6 * k;
            indices[i] = 2 * k;
            indices[i + 1] = 2 * k + 1;
            indices[i + 2] = 2 * k + 2;
            indices[i + 3] = 2 * k + 1;
            indices[i + 4] = 2 * k + 3;
            indices[i + 5] = 2 * k + 2;
        }

        return indices;
    }

    private static (Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs) WriteRibbonVertices(
        List<PerimeterSample> samples,
        float[] arc,
        float perimeter,
        int tiles,
        int seamAxis,
        int axisU,
        int axisV,
        float top,
        float bottom)
    {
        var n = samples.Count;
        var vertices = new Vector3[2 * (n + 1)];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        for (var i = 0; i <= n; i++)
        {
            var sample = samples[i == n ? 0 : i];
            var normal = Vector3.Zero;
            normal[axisU] = sample.Normal.X;
            normal[axisV] = sample.Normal.Y;
            if (normal.LengthSquared() > Epsilon) normal = Vector3.Normalize(normal);
            var basePoint = Vector3.Zero;
            basePoint[axisU] = sample.Pos.X;
            basePoint[axisV] = sample.Pos.Y;
            basePoint += normal * SurfaceOffset;
            var u = (i == n ? perimeter : arc[i]) / perimeter * tiles;
            var upper = basePoint;
            upper[seamAxis] = top;
            var lower = basePoint;
            lower[seamAxis] = bottom;
            vertices[2 * i] = upper;
            vertices[2 * i + 1] = lower;
            normals[2 * i] = normal;
            normals[2 * i + 1] = normal;
            uvs[2 * i] = new Vector2(u, 1f);
            uvs[2 * i + 1] = new Vector2(u, 0f);
        }

        return (vertices, normals, uvs);
    }
}
