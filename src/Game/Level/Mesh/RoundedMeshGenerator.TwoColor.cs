using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Mesh;

using Mesh = VoxelVolley.Engine.Mesh;

public static partial class RoundedMeshGenerator
{
    /// <summary>
    /// One rounded solid from two cell groups, so the rounding runs smoothly across where they touch, cut exactly
    /// along the seam plane into submesh 0 (first group's colour) and submesh 1 (second group's). A cell listed in
    /// both groups belongs to the first. Without a single flat seam everything goes to submesh 0.
    /// </summary>
    public static Mesh GenerateTwoColor(Vector3Int[] group1Voxels, Vector3Int[] group2Voxels, float radius, int resolution = 4)
    {
        ArgumentNullException.ThrowIfNull(group1Voxels);
        ArgumentNullException.ThrowIfNull(group2Voxels);
        radius = MathF.Max(radius, 0f);
        resolution = Math.Max(1, resolution);
        if (group1Voxels.Length + group2Voxels.Length == 0)
        {
            Log.Error("A two-colour block mesh was asked for without any cells; it is left empty.");
            var empty = new Mesh(radius > 0f ? "RoundedMeshTwoColor" : "SharpMeshTwoColor") { SubMeshCount = 2 };
            return empty;
        }

        using var pooledRaw = HashSetPool<Vector3Int>.Get(out var raw);
        using var pooledOccupancy = HashSetPool<Vector3Int>.Get(out var occupancy);
        var rawIds = new Dictionary<Vector3Int, byte>();
        var min = new Vector3Int(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new Vector3Int(int.MinValue, int.MinValue, int.MinValue);
        BuildOccupancyWithGroup(group1Voxels, 0, raw, rawIds, ref min, ref max);
        BuildOccupancyWithGroup(group2Voxels, 1, raw, rawIds, ref min, ref max);
        var ids = new Dictionary<Vector3Int, byte>(rawIds.Count);
        foreach (var (cell, id) in rawIds)
        {
            occupancy.Add(cell - min);
            ids[cell - min] = id;
        }

        max -= min;
        Mesh mesh;
        if (radius == 0f)
        {
            mesh = CreateSharpMeshTwoColor(occupancy, ids);
        }
        else
        {
            FillNarrowGaps(occupancy, Vector3Int.Zero, max);
            var fillsBox = occupancy.Count == (max.X + 1) * (max.Y + 1) * (max.Z + 1);
            var (seamAxis, seamCoord, plusSubmesh, minusSubmesh) = ComputeNormalizedGroupBounds(ids);
            var grid = CreateSampleGrid(Vector3Int.Zero, max, radius, resolution);
            float[] field;
            if (fillsBox)
            {
                field = BuildSignedDistanceFieldBox(Vector3Int.Zero, max, grid);
            }
            else
            {
                var masks = BuildExposedFaceMasks(occupancy);
                field = BuildSignedDistanceField(occupancy, masks, grid);
            }

            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            BuildSurface(field, grid, vertices, triangles);
            mesh = CreateTwoColorMesh(vertices, triangles, seamAxis, seamCoord, plusSubmesh, minusSubmesh, radius, resolution);
        }

        CenterAndScaleMesh(mesh, max);
        return mesh;
    }

    /// <summary>The exact signed distance to the box spanning boxMin - 0.5 to boxMax + 0.5, at every sample.</summary>
    public static float[] BuildSignedDistanceFieldBox(Vector3Int boxMin, Vector3Int boxMax, SampleGrid grid)
    {
        var lo = boxMin.ToVector3() - new Vector3(VoxelHalfExtent);
        var hi = boxMax.ToVector3() + new Vector3(VoxelHalfExtent);
        var centre = (lo + hi) * 0.5f;
        var halfSize = (hi - lo) * 0.5f;
        var field = new float[grid.SampleCount];
        for (var ix = 0; ix < grid.Nx; ix++)
        {
            for (var iy = 0; iy < grid.Ny; iy++)
            {
                for (var iz = 0; iz < grid.Nz; iz++)
                {
                    var q = Vector3.Abs(grid.GetPoint(ix, iy, iz) - centre) - halfSize;
                    field[grid.GridIndex(ix, iy, iz)] = Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                }
            }
        }

        return field;
    }

    /// <summary>
    /// The two-colour mesh: smoothed as the single-colour one, then cut at the seam plane so no triangle crosses
    /// it; the cut adds one welded vertex per crossing edge.
    /// </summary>
    public static Mesh CreateTwoColorMesh(
        List<Vector3> vertices,
        List<int> triangles,
        int seamAxis,
        float seamCoord,
        byte plusSubmesh,
        byte minusSubmesh,
        float radius,
        int resolution)
    {
        HCLaplacianSmooth(vertices, triangles, SmoothingPasses(radius, resolution), 0f, 0.5f);
        var submesh0 = new List<int>();
        var submesh1 = new List<int>();
        if (seamAxis < 0) submesh0.AddRange(triangles);
        else ClipTrianglesAtPlane(vertices, triangles, seamAxis, seamCoord, plusSubmesh, minusSubmesh, submesh0, submesh1);

        var mesh = new Mesh("RoundedMeshTwoColor");
        if (vertices.Count > Mesh.MaxUInt16Vertices) mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetVertices(vertices);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(submesh0, 0);
        mesh.SetTriangles(submesh1, 1);
        mesh.RecalculateNormals();
        mesh.SetUVs(BuildBoxProjectionUvs(vertices, mesh.NormalData));
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Sorts triangles to the side of the seam plane they lie on and splits those that cross it. A vertex
    /// within <see cref="SeamClipEpsilon"/> of the plane counts as on it, so it never causes a split.
    /// </summary>
    public static void ClipTrianglesAtPlane(
        List<Vector3> vertices,
        List<int> triangles,
        int seamAxis,
        float seamCoord,
        byte plusSubmesh,
        byte minusSubmesh,
        List<int> submesh0Tris,
        List<int> submesh1Tris)
    {
        var plusTris = plusSubmesh == 0 ? submesh0Tris : submesh1Tris;
        var minusTris = minusSubmesh == 0 ? submesh0Tris : submesh1Tris;
        var seamVertices = new Dictionary<(int, int), int>();
        Span<int> plus = stackalloc int[4];
        Span<int> minus = stackalloc int[4];
        Span<int> corner = stackalloc int[3];
        Span<float> distance = stackalloc float[3];
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            var anyBelow = false;
            var anyAbove = false;
            for (var k = 0; k < 3; k++)
            {
                corner[k] = triangles[t + k];
                distance[k] = SignedSeamDistance(vertices[corner[k]], seamAxis, seamCoord);
                anyBelow |= distance[k] < 0f;
                anyAbove |= distance[k] > 0f;
            }

            if (!anyBelow)
            {
                plusTris.Add(corner[0]); plusTris.Add(corner[1]); plusTris.Add(corner[2]);
                continue;
            }

            if (!anyAbove)
            {
                minusTris.Add(corner[0]); minusTris.Add(corner[1]); minusTris.Add(corner[2]);
                continue;
            }

            // Each edge in turn: its start joins the side(s) it lies on, and a strict crossing adds the edge's
            // seam vertex to both sides.
            int plusCount = 0, minusCount = 0;
            for (var k = 0; k < 3; k++)
            {
                var next = (k + 1) % 3;
                int ia = corner[k], ib = corner[next];
                float da = distance[k], db = distance[next];
                if (da >= 0f) plus[plusCount++] = ia;
                if (da <= 0f) minus[minusCount++] = ia;
                if ((da > 0f && db < 0f) || (da < 0f && db > 0f))
                {
                    var seam = GetOrCreateSeamVertex(ia, ib);
                    plus[plusCount++] = seam;
                    minus[minusCount++] = seam;
                }
            }

            FanTriangulate(plus, plusCount, plusTris);
            FanTriangulate(minus, minusCount, minusTris);
        }

        int GetOrCreateSeamVertex(int ia, int ib)
        {
            var key = ia < ib ? (ia, ib) : (ib, ia);
            if (seamVertices.TryGetValue(key, out var existing)) return existing;
            var from = vertices[key.Item1];
            var to = vertices[key.Item2];
            var a = from[seamAxis] - seamCoord;
            var b = to[seamAxis] - seamCoord;
            var v = from + (to - from) * (a / (a - b));
            v[seamAxis] = seamCoord;
            var index = vertices.Count;
            vertices.Add(v);
            seamVertices.Add(key, index);
            return index;
        }

        void FanTriangulate(ReadOnlySpan<int> poly, int count, List<int> target)
        {
            for (var i = 1; i + 1 < count; i++)
            {
                int i0 = poly[0], i1 = poly[i], i2 = poly[i + 1];
                if (i0 == i1 || i1 == i2 || i0 == i2) continue;
                var area = Vector3.Cross(vertices[i1] - vertices[i0], vertices[i2] - vertices[i0]).LengthSquared();
                if (area < SeamAreaEpsilonSqr) continue;
                target.Add(i0); target.Add(i1); target.Add(i2);
            }
        }
    }

    /// <summary>The signed distance from the seam plane along its axis, snapped to 0 within the clip tolerance.</summary>
    public static float SignedSeamDistance(Vector3 v, int seamAxis, float seamCoord)
    {
        var d = v[seamAxis] - seamCoord;
        return d > -SeamClipEpsilon && d < SeamClipEpsilon ? 0f : d;
    }

    /// <summary>The sharp two-colour mesh: the exposed faces of the second group's cells go to submesh 1.</summary>
    public static Mesh CreateSharpMeshTwoColor(HashSet<Vector3Int> occupancy, Dictionary<Vector3Int, byte> ids) =>
        CreateSharpMesh("SharpMeshTwoColor", occupancy, ids ?? throw new ArgumentNullException(nameof(ids)));

    private static void BuildOccupancyWithGroup(
        Vector3Int[] group,
        byte id,
        HashSet<Vector3Int> occupancy,
        Dictionary<Vector3Int, byte> ids,
        ref Vector3Int min,
        ref Vector3Int max)
    {
        foreach (var cell in group)
        {
            if (!occupancy.Add(cell)) continue;
            ids[cell] = id;
            min = Vector3Int.Min(min, cell);
            max = Vector3Int.Max(max, cell);
        }
    }

    /// <summary>
    /// Each group's box (after the shift), the seam between them, and which submesh takes each side: the side
    /// of the group whose centre is higher on the seam axis takes that group's submesh.
    /// </summary>
    private static (int Axis, float Coord, byte Plus, byte Minus) ComputeNormalizedGroupBounds(Dictionary<Vector3Int, byte> ids)
    {
        var group1 = BuildVoxelBounds(ids, 0);
        var group2 = BuildVoxelBounds(ids, 1);
        if (group1 is null || group2 is null || !SeamRibbonMeshGenerator.TryDetectSeam(group1.Value, group2.Value, out var axis, out var coord))
        {
            return (-1, 0f, 0, 1);
        }

        return group1.Value.Center[axis] > group2.Value.Center[axis] ? (axis, coord, (byte)0, (byte)1) : (axis, coord, (byte)1, (byte)0);
    }

    private static Bounds? BuildVoxelBounds(Dictionary<Vector3Int, byte> ids, byte id)
    {
        var min = new Vector3Int(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new Vector3Int(int.MinValue, int.MinValue, int.MinValue);
        var any = false;
        foreach (var (cell, cellId) in ids)
        {
            if (cellId != id) continue;
            any = true;
            min = Vector3Int.Min(min, cell);
            max = Vector3Int.Max(max, cell);
        }

        if (!any) return null;
        return Bounds.FromMinMax(min.ToVector3() - new Vector3(VoxelHalfExtent), max.ToVector3() + new Vector3(VoxelHalfExtent));
    }
}
