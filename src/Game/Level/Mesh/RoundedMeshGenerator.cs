using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Mesh;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// Turns a set of grid cells into a soft, rounded solid: the cells are sampled into a signed distance field
/// whose zero surface is the sharp voxel surface, the surface is extracted with marching cubes and then rounded
/// by HC Laplacian smoothing. With radius 0 the result is the sharp mesh of exposed unit faces instead. All
/// positions are in cell units and the mesh is centred on the middle of the cells' range. The caller owns the
/// mesh it gets.
/// </summary>
public static partial class RoundedMeshGenerator
{
    public const float IsoValue = 0f;
    public const float VoxelHalfExtent = 0.5f;
    public const float SamplePadding = 0.1f;
    public const float SearchPadding = 1.5f;
    public const float SeamClipEpsilon = 1e-5f;
    public const float SeamAreaEpsilonSqr = 1e-12f;

    /// <summary>Marching-cubes corner numbering with y vertical: corners 0-3 on the y = 0 face, 4-7 above them.</summary>
    public static readonly Vector3Int[] CornerOffsets =
    {
        new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), new(0, 1, 0), new(1, 1, 0), new(1, 1, 1), new(0, 1, 1),
    };

    /// <summary>+x, -x, +y, -y, +z, -z; bit j of a face mask refers to entry j.</summary>
    public static readonly Vector3Int[] FaceNeighborOffsets =
    {
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
    };

    public static readonly int[] FaceAxes = { 0, 0, 1, 1, 2, 2 };

    public static readonly int[] FaceSigns = { 1, -1, 1, -1, 1, -1 };

    /// <summary>The two corners joined by each of the twelve cube edges.</summary>
    public static readonly int[] EdgeCornerA = { 0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3 };

    public static readonly int[] EdgeCornerB = { 1, 2, 3, 0, 5, 6, 7, 4, 4, 5, 6, 7 };

    /// <summary>A rounded (or, with radius 0, sharp) mesh of the given cells, centred on their range.</summary>
    public static Mesh Generate(Vector3Int[] voxelGridPositions, float radius, int resolution = 4)
    {
        ArgumentNullException.ThrowIfNull(voxelGridPositions);
        radius = MathF.Max(radius, 0f);
        if (voxelGridPositions.Length == 0)
        {
            Log.Error("A block mesh was asked for without any cells; it is left empty.");
            return new Mesh(radius > 0f ? "RoundedMesh" : "SharpMesh");
        }

        using var pooledRaw = HashSetPool<Vector3Int>.Get(out var raw);
        using var pooledOccupancy = HashSetPool<Vector3Int>.Get(out var occupancy);
        var min = new Vector3Int(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new Vector3Int(int.MinValue, int.MinValue, int.MinValue);
        foreach (var position in voxelGridPositions)
        {
            if (!raw.Add(position)) continue;
            min = Vector3Int.Min(min, position);
            max = Vector3Int.Max(max, position);
        }

        foreach (var position in raw) occupancy.Add(position - min);
        max -= min;

        Mesh mesh;
        if (radius == 0f)
        {
            mesh = CreateSharpMesh(occupancy);
        }
        else
        {
            FillNarrowGaps(occupancy, Vector3Int.Zero, max);
            resolution = Math.Max(1, resolution);
            var grid = CreateSampleGrid(Vector3Int.Zero, max, radius, resolution);
            var masks = BuildExposedFaceMasks(occupancy);
            var field = BuildSignedDistanceField(occupancy, masks, grid);
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            BuildSurface(field, grid, vertices, triangles);
            mesh = CreateMesh(vertices, triangles, radius, resolution);
        }

        CenterAndScaleMesh(mesh, max);
        return mesh;
    }

    /// <summary>Moves the mesh so the middle of the cell range (0..max) sits at the origin. No scaling is applied.</summary>
    public static void CenterAndScaleMesh(Mesh mesh, Vector3Int max)
    {
        if (mesh.VertexCount == 0) return;
        var offset = max.ToVector3() * 0.5f;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++) vertices[i] -= offset;
        mesh.SetVertices(vertices);
    }

    /// <summary>
    /// Fills empty cells that sit between two occupied ones along an axis and are mostly surrounded (more than
    /// 8 of their 26 neighbours occupied), so thin slits between cells do not become deep grooves once smoothed.
    /// Repeats until a pass fills nothing; each pass adds its cells only after it has looked at all of them.
    /// </summary>
    public static void FillNarrowGaps(HashSet<Vector3Int> occupancy, Vector3Int min, Vector3Int max)
    {
        using var pooled = ListPool<Vector3Int>.Get(out var collected);
        while (true)
        {
            collected.Clear();
            for (var x = min.X; x <= max.X; x++)
            {
                for (var y = min.Y; y <= max.Y; y++)
                {
                    for (var z = min.Z; z <= max.Z; z++)
                    {
                        var cell = new Vector3Int(x, y, z);
                        if (occupancy.Contains(cell)) continue;
                        var bridged =
                            (occupancy.Contains(new Vector3Int(x - 1, y, z)) && occupancy.Contains(new Vector3Int(x + 1, y, z))) ||
                            (occupancy.Contains(new Vector3Int(x, y - 1, z)) && occupancy.Contains(new Vector3Int(x, y + 1, z))) ||
                            (occupancy.Contains(new Vector3Int(x, y, z - 1)) && occupancy.Contains(new Vector3Int(x, y, z + 1)));
                        if (bridged && CountOccupiedAround(occupancy, cell) > 8) collected.Add(cell);
                    }
                }
            }

            if (collected.Count == 0) return;
            foreach (var cell in collected) occupancy.Add(cell);
        }
    }

    /// <summary>For each cell with at least one open face, a mask whose bit j is set when neighbour j is empty.</summary>
    public static Dictionary<Vector3Int, byte> BuildExposedFaceMasks(HashSet<Vector3Int> occupancy)
    {
        var masks = new Dictionary<Vector3Int, byte>(occupancy.Count);
        foreach (var cell in occupancy)
        {
            byte mask = 0;
            for (var j = 0; j < 6; j++)
            {
                if (!occupancy.Contains(cell + FaceNeighborOffsets[j])) mask |= (byte)(1 << j);
            }

            if (mask != 0) masks[cell] = mask;
        }

        return masks;
    }

    public static int CountExposedFaces(Dictionary<Vector3Int, byte> masks)
    {
        var count = 0;
        foreach (var mask in masks.Values) count += System.Numerics.BitOperations.PopCount(mask);
        return count;
    }

    /// <summary>The sampling lattice: the cells' box padded by the radius and a little more, at 1/resolution spacing.</summary>
    public static SampleGrid CreateSampleGrid(Vector3Int min, Vector3Int max, float radius, int resolution)
    {
        var pad = radius + SamplePadding;
        var minX = min.X - VoxelHalfExtent - pad;
        var minY = min.Y - VoxelHalfExtent - pad;
        var minZ = min.Z - VoxelHalfExtent - pad;
        var step = 1f / resolution;
        var nx = (int)MathF.Ceiling((max.X + VoxelHalfExtent + pad - minX) / step) + 2;
        var ny = (int)MathF.Ceiling((max.Y + VoxelHalfExtent + pad - minY) / step) + 2;
        var nz = (int)MathF.Ceiling((max.Z + VoxelHalfExtent + pad - minZ) / step) + 2;
        return new SampleGrid(minX, minY, minZ, step, nx, ny, nz, (int)MathF.Ceiling(radius + SearchPadding));
    }

    /// <summary>
    /// The signed distance from every sample to the nearest exposed cell face within the search range:
    /// negative inside occupied cells, positive outside.
    /// </summary>
    public static float[] BuildSignedDistanceField(HashSet<Vector3Int> occupancy, Dictionary<Vector3Int, byte> exposedFaceMasks, SampleGrid grid)
    {
        var lookup = new MaskLookup(exposedFaceMasks, grid.SearchRange);
        var field = new float[grid.SampleCount];
        for (var ix = 0; ix < grid.Nx; ix++)
        {
            for (var iy = 0; iy < grid.Ny; iy++)
            {
                for (var iz = 0; iz < grid.Nz; iz++)
                {
                    var p = grid.GetPoint(ix, iy, iz);
                    var d = lookup.FindNearestFaceDistance(p);
                    field[grid.GridIndex(ix, iy, iz)] = occupancy.Contains(ToContainingVoxel(p)) ? -d : d;
                }
            }
        }

        return field;
    }

    /// <summary>The cell whose unit box holds the point (a point on a shared face belongs to the upper cell).</summary>
    public static Vector3Int ToContainingVoxel(Vector3 p) =>
        new((int)MathF.Floor(p.X + 0.5f), (int)MathF.Floor(p.Y + 0.5f), (int)MathF.Floor(p.Z + 0.5f));

    /// <summary>The distance from a point to one unit square face of a cell.</summary>
    public static float DistanceToFaceRect(Vector3 p, Vector3Int cell, int axis, int sign) => MathF.Sqrt(SquaredDistanceToFaceRect(p, cell, axis, sign));

    /// <summary>
    /// Marching cubes at iso value 0 over the sampled field. Vertices on an edge are shared with the
    /// neighbouring cubes, so the surface comes out welded.
    /// </summary>
    public static void BuildSurface(float[] field, SampleGrid grid, List<Vector3> vertices, List<int> triangles)
    {
        var edgeVertices = new Dictionary<long, int>();
        Span<float> values = stackalloc float[8];
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<int> cubeVertices = stackalloc int[12];
        for (var ix = 0; ix < grid.Nx - 1; ix++)
        {
            for (var iy = 0; iy < grid.Ny - 1; iy++)
            {
                for (var iz = 0; iz < grid.Nz - 1; iz++)
                {
                    var index = 0;
                    for (var i = 0; i < 8; i++)
                    {
                        var o = CornerOffsets[i];
                        values[i] = field[grid.GridIndex(ix + o.X, iy + o.Y, iz + o.Z)];
                        if (values[i] < IsoValue) index |= 1 << i;
                    }

                    var edges = EdgeTable[index];
                    if (edges == 0) continue;
                    var origin = grid.GetPoint(ix, iy, iz);
                    for (var i = 0; i < 8; i++) corners[i] = origin + grid.Step * CornerOffsets[i].ToVector3();

                    for (var e = 0; e < 12; e++)
                    {
                        if ((edges & (1 << e)) == 0) continue;
                        var key = EdgeKey(ix, iy, iz, e, grid.Ny, grid.Nz);
                        if (!edgeVertices.TryGetValue(key, out var vertex))
                        {
                            int a = EdgeCornerA[e], b = EdgeCornerB[e];
                            vertex = vertices.Count;
                            vertices.Add(Interpolate(corners[a], corners[b], values[a], values[b], IsoValue));
                            edgeVertices.Add(key, vertex);
                        }

                        cubeVertices[e] = vertex;
                    }

                    for (var t = 0; t < 16 && TriTable[index, t] >= 0; t += 3)
                    {
                        triangles.Add(cubeVertices[TriTable[index, t]]);
                        triangles.Add(cubeVertices[TriTable[index, t + 1]]);
                        triangles.Add(cubeVertices[TriTable[index, t + 2]]);
                    }
                }
            }
        }
    }

    /// <summary>Names a cube edge by its lower sample point and its axis, so neighbouring cubes agree on it.</summary>
    public static long EdgeKey(int ix, int iy, int iz, int edge, int ny, int nz)
    {
        int x = ix, y = iy, z = iz, axis;
        switch (edge)
        {
            case 0: axis = 0; break;
            case 2: z += 1; axis = 0; break;
            case 4: y += 1; axis = 0; break;
            case 6: y += 1; z += 1; axis = 0; break;
            case 1: x += 1; axis = 2; break;
            case 3: axis = 2; break;
            case 5: x += 1; y += 1; axis = 2; break;
            case 7: y += 1; axis = 2; break;
            case 8: axis = 1; break;
            case 9: x += 1; axis = 1; break;
            case 10: x += 1; z += 1; axis = 1; break;
            case 11: z += 1; axis = 1; break;
            default: throw new ArgumentOutOfRangeException(nameof(edge), edge, "A cube has edges 0 to 11.");
        }

        return (((long)x * (ny + 1) + y) * (nz + 1) + z) * 3 + axis;
    }

    public static Vector3 Interpolate(Vector3 a, Vector3 b, float fa, float fb, float iso)
    {
        if (MathF.Abs(iso - fa) < 1e-6f) return a;
        if (MathF.Abs(iso - fb) < 1e-6f) return b;
        if (MathF.Abs(fa - fb) < 1e-6f) return a;
        var t = Math.Clamp((iso - fa) / (fb - fa), 0f, 1f);
        return a + (b - a) * t;
    }

    /// <summary>Smoothing passes for a radius: two per cell of radius at each sample step, at least one.</summary>
    public static int SmoothingPasses(float radius, int resolution) => Math.Max(1, Mathf.RoundToInt(resolution * radius * 2f));

    /// <summary>The rounded mesh from a marching-cubes surface: smoothed, 32-bit indices when large, normals, UVs, bounds.</summary>
    public static Mesh CreateMesh(List<Vector3> vertices, List<int> triangles, float radius, int resolution)
    {
        HCLaplacianSmooth(vertices, triangles, SmoothingPasses(radius, resolution), 0f, 0.5f);
        var mesh = new Mesh("RoundedMesh");
        if (vertices.Count > Mesh.MaxUInt16Vertices) mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.SetUVs(BuildBoxProjectionUvs(vertices, mesh.NormalData));
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// HC Laplacian smoothing: each pass moves every vertex to the mean of its neighbours and then pushes it back
    /// by part of the difference from where it was, which rounds the surface without shrinking it the way plain
    /// Laplacian smoothing does.
    /// </summary>
    public static void HCLaplacianSmooth(List<Vector3> vertices, List<int> triangles, int iterations, float alpha, float beta)
    {
        var n = vertices.Count;
        if (n == 0) return;
        var (start, neighbours) = BuildNeighbours(n, triangles);
        var original = vertices.ToArray();
        var current = vertices.ToArray();
        var p = new Vector3[n];
        var b = new Vector3[n];
        for (var pass = 0; pass < iterations; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var count = start[i + 1] - start[i];
                Vector3 mean;
                if (count == 0)
                {
                    mean = current[i];
                }
                else
                {
                    var sum = Vector3.Zero;
                    for (var k = start[i]; k < start[i + 1]; k++) sum += current[neighbours[k]];
                    mean = sum / count;
                }

                p[i] = mean;
                b[i] = mean - (alpha * original[i] + (1f - alpha) * current[i]);
            }

            for (var i = 0; i < n; i++)
            {
                var count = start[i + 1] - start[i];
                var meanB = Vector3.Zero;
                if (count > 0)
                {
                    for (var k = start[i]; k < start[i + 1]; k++) meanB += b[neighbours[k]];
                    meanB /= count;
                }

                current[i] = p[i] - (beta * b[i] + (1f - beta) * meanB);
            }
        }

        for (var i = 0; i < n; i++) vertices[i] = current[i];
    }

    /// <summary>Box projection: each vertex takes the two coordinates across its normal's dominant axis.</summary>
    public static Vector2[] BuildBoxProjectionUvs(IReadOnlyList<Vector3> vertices, ReadOnlySpan<Vector3> normals)
    {
        var uvs = new Vector2[vertices.Count];
        for (var i = 0; i < uvs.Length; i++)
        {
            var v = vertices[i];
            var n = Vector3.Abs(normals[i]);
            if (n.X >= n.Y && n.X >= n.Z) uvs[i] = new Vector2(v.Z, v.Y);
            else if (n.Y >= n.X && n.Y >= n.Z) uvs[i] = new Vector2(v.X, v.Z);
            else uvs[i] = new Vector2(v.X, v.Y);
        }

        return uvs;
    }

    /// <summary>The sharp mesh of every exposed unit face of the cells, four vertices and two triangles a face.</summary>
    public static Mesh CreateSharpMesh(HashSet<Vector3Int> occupancy) => CreateSharpMesh("SharpMesh", occupancy, ids: null);

    /// <summary>
    /// The sharp mesh of the exposed faces; with <paramref name="ids"/> the faces of cells with id 1 go to a
    /// second submesh and the rest to the first.
    /// </summary>
    private static Mesh CreateSharpMesh(string name, HashSet<Vector3Int> occupancy, Dictionary<Vector3Int, byte>? ids)
    {
        var masks = BuildExposedFaceMasks(occupancy);
        var faces = CountExposedFaces(masks);
        var vertices = new List<Vector3>(4 * faces);
        var normals = new List<Vector3>(4 * faces);
        var submesh0 = new List<int>(6 * faces);
        var submesh1 = ids is null ? null : new List<int>();
        foreach (var (cell, mask) in masks)
        {
            var target = submesh1 is not null && ids!.TryGetValue(cell, out var id) && id == 1 ? submesh1 : submesh0;
            for (var j = 0; j < 6; j++)
            {
                if ((mask & (1 << j)) != 0) AppendSharpFace(cell, FaceAxes[j], FaceSigns[j], vertices, normals, target);
            }
        }

        var mesh = new Mesh(name);
        if (vertices.Count > Mesh.MaxUInt16Vertices) mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        if (submesh1 is null)
        {
            mesh.SetTriangles(submesh0, 0);
        }
        else
        {
            mesh.SubMeshCount = 2;
            mesh.SetTriangles(submesh0, 0);
            mesh.SetTriangles(submesh1, 1);
        }

        mesh.SetUVs(BuildBoxProjectionUvs(vertices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals)));
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One unit square face of a cell, facing outward along <paramref name="faceAxis"/> by <paramref name="sign"/>.</summary>
    public static void AppendSharpFace(Vector3Int voxel, int faceAxis, int sign, List<Vector3> vertices, List<Vector3> normals, List<int> indices)
    {
        var axis0 = (faceAxis + 1) % 3;
        var axis1 = (faceAxis + 2) % 3;
        var centre = voxel.ToVector3();
        var normal = Vector3.Zero;
        normal[faceAxis] = sign;
        var s = vertices.Count;
        for (var l = 0; l < 2; l++)
        {
            for (var m = 0; m < 2; m++)
            {
                var v = centre;
                v[faceAxis] += VoxelHalfExtent * sign;
                v[axis0] += l == 0 ? -VoxelHalfExtent : VoxelHalfExtent;
                v[axis1] += m == 0 ? -VoxelHalfExtent : VoxelHalfExtent;
                vertices.Add(v);
                normals.Add(normal);
            }
        }

        AppendQuad(indices, s, sign);
    }

    /// <summary>
    /// The two triangles of a quad of a face's vertex rows (axis0 outer, axis1 inner), wound to face outward:
    /// corners s and s + 1 on one row and the two below them on the next, <paramref name="rowLength"/> further on.
    /// </summary>
    internal static void AppendQuad(List<int> indices, int s, int sign, int rowLength = 2)
    {
        var n = s + rowLength;
        if (sign <= 0)
        {
            indices.Add(s); indices.Add(s + 1); indices.Add(n + 1);
            indices.Add(s); indices.Add(n + 1); indices.Add(n);
        }
        else
        {
            indices.Add(s); indices.Add(n); indices.Add(n + 1);
            indices.Add(s); indices.Add(n + 1); indices.Add(s + 1);
        }
    }

    private static int CountOccupiedAround(HashSet<Vector3Int> occupancy, Vector3Int cell)
    {
        var count = 0;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if ((dx | dy | dz) != 0 && occupancy.Contains(new Vector3Int(cell.X + dx, cell.Y + dy, cell.Z + dz))) count++;
                }
            }
        }

        return count;
    }

    private static float SquaredDistanceToFaceRect(Vector3 p, Vector3Int cell, int axis, int sign)
    {
        var c = cell.ToVector3();
        var sum = 0f;
        for (var k = 0; k < 3; k++)
        {
            float d;
            if (k == axis) d = p[k] - (c[k] + VoxelHalfExtent * sign);
            else d = MathF.Max(MathF.Abs(p[k] - c[k]) - VoxelHalfExtent, 0f);
            sum += d * d;
        }

        return sum;
    }

    private static (int[] Start, int[] Neighbours) BuildNeighbours(int vertexCount, List<int> triangles)
    {
        var lists = new List<int>?[vertexCount];
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                var list = lists[v] ??= new List<int>(6);
                for (var j = 0; j < 3; j++)
                {
                    if (j == k) continue;
                    var other = triangles[t + j];
                    if (other != v && !list.Contains(other)) list.Add(other);
                }
            }
        }

        var start = new int[vertexCount + 1];
        for (var i = 0; i < vertexCount; i++) start[i + 1] = start[i] + (lists[i]?.Count ?? 0);
        var neighbours = new int[start[vertexCount]];
        for (var i = 0; i < vertexCount; i++) lists[i]?.CopyTo(neighbours, start[i]);
        return (start, neighbours);
    }

    /// <summary>The offsets of a cube of cells around the origin, grouped by ring (largest axis offset), innermost first.</summary>
    private sealed class RingOffsets
    {
        public RingOffsets(int range)
        {
            var offsets = new List<Vector3Int>();
            Start = new int[range + 2];
            for (var r = 0; r <= range; r++)
            {
                Start[r] = offsets.Count;
                for (var x = -r; x <= r; x++)
                {
                    for (var y = -r; y <= r; y++)
                    {
                        for (var z = -r; z <= r; z++)
                        {
                            if (Math.Max(Math.Abs(x), Math.Max(Math.Abs(y), Math.Abs(z))) == r) offsets.Add(new Vector3Int(x, y, z));
                        }
                    }
                }
            }

            Start[range + 1] = offsets.Count;
            Offsets = offsets.ToArray();
        }

        public Vector3Int[] Offsets { get; }

        public int[] Start { get; }
    }

    /// <summary>
    /// The exposed-face masks laid into a dense box padded by the search range, so the nearest-face search over
    /// every sample reads an array rather than hashing each of its few hundred neighbour cells.
    /// </summary>
    private sealed class MaskLookup
    {
        private readonly byte[] _masks;
        private readonly Vector3Int _origin;
        private readonly Vector3Int _size;
        private readonly int _range;
        private readonly RingOffsets _rings;

        public MaskLookup(Dictionary<Vector3Int, byte> masks, int padding)
        {
            _range = padding;
            _rings = new RingOffsets(padding);
            var min = new Vector3Int(int.MaxValue, int.MaxValue, int.MaxValue);
            var max = new Vector3Int(int.MinValue, int.MinValue, int.MinValue);
            foreach (var cell in masks.Keys)
            {
                min = Vector3Int.Min(min, cell);
                max = Vector3Int.Max(max, cell);
            }

            if (masks.Count == 0)
            {
                min = max = Vector3Int.Zero;
            }

            var pad = new Vector3Int(padding + 1, padding + 1, padding + 1);
            _origin = min - pad;
            _size = max + pad + Vector3Int.One - _origin;
            _masks = new byte[_size.X * _size.Y * _size.Z];
            foreach (var (cell, mask) in masks) _masks[Index(cell.X, cell.Y, cell.Z)] = mask;
        }

        /// <summary>The distance to the nearest exposed face of a cell within range of the point's cell; 0 when none.</summary>
        /// <remarks>
        /// Cells are visited ring by ring around the point's cell. Every face of a cell in ring r lies at least
        /// r - 1 away (the point is within half a cell of its ring's centre), so once a face nearer than that
        /// has been found the outer rings cannot change the minimum and are skipped.
        /// </remarks>
        public float FindNearestFaceDistance(Vector3 p)
        {
            var range = _range;
            var cx = (int)MathF.Round(p.X);
            var cy = (int)MathF.Round(p.Y);
            var cz = (int)MathF.Round(p.Z);
            var best = float.PositiveInfinity;
            var rings = _rings;
            for (var r = 0; r <= range; r++)
            {
                var bound = r - 1;
                if (bound > 0 && best <= bound * bound) break;
                for (var k = rings.Start[r]; k < rings.Start[r + 1]; k++)
                {
                    var o = rings.Offsets[k];
                    int x = cx + o.X, y = cy + o.Y, z = cz + o.Z;
                    var mask = Read(x, y, z);
                    if (mask == 0) continue;
                    var cell = new Vector3Int(x, y, z);
                    for (var f = 0; f < 6; f++)
                    {
                        if ((mask & (1 << f)) == 0) continue;
                        var d = SquaredDistanceToFaceRect(p, cell, FaceAxes[f], FaceSigns[f]);
                        if (d < best) best = d;
                    }
                }
            }

            return float.IsPositiveInfinity(best) ? 0f : MathF.Sqrt(best);
        }

        private byte Read(int x, int y, int z)
        {
            int lx = x - _origin.X, ly = y - _origin.Y, lz = z - _origin.Z;
            if ((uint)lx >= (uint)_size.X || (uint)ly >= (uint)_size.Y || (uint)lz >= (uint)_size.Z) return 0;
            return _masks[Index(x, y, z)];
        }

        private int Index(int x, int y, int z) => (x - _origin.X) + _size.X * ((y - _origin.Y) + _size.Y * (z - _origin.Z));
    }
}
