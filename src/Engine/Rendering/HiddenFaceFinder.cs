using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The work behind <see cref="StaticBatching"/>: collects the sources' triangles in root space, welds their
/// corners, finds the faces that lie against an opposite face of another source and writes the merged meshes.
/// <para>
/// Only closed meshes (every edge, after welding, used once in each direction) drawn wholly with opaque materials take
/// part in the face search, so a face is only dropped when it faces into another solid: a double-sided card
/// or a face behind glass is never lost. Neighbouring voxels often split their touching faces along different
/// diagonals, so besides identical triangles the search matches quads: two coplanar triangles of one source
/// that share an edge and form a convex quad, against a quad of another source with the same four corners.
/// </para>
/// </summary>
internal sealed class HiddenFaceFinder
{
    private const float CoplanarCosine = 0.99999f;

    private readonly float _weldDistance;
    private readonly PointWelder _welder;
    private readonly List<Vector3> _points;
    private readonly List<Source> _sources = new();
    private readonly List<Group> _groups = new();
    private readonly List<Tri> _tris = new();
    private readonly Dictionary<Mesh, MeshShape> _shapes = new(ReferenceEqualityComparer.Instance);

    public HiddenFaceFinder(float weldDistance)
    {
        _weldDistance = weldDistance;
        _welder = new PointWelder(weldDistance);
        _points = _welder.Points;
    }

    public IReadOnlyList<Group> Groups => _groups;

    public int AddSource(MeshRenderer renderer, Mesh mesh, Matrix4x4 toRoot)
    {
        // Corners are welded once per mesh, so only a mesh's distinct corners (8 of a cube's 24 vertices) are
        // placed and welded in root space for every source that uses it.
        var shape = ShapeOf(mesh);
        var corners = new int[shape.Corners.Length];
        for (var c = 0; c < corners.Length; c++) corners[c] = _welder.Weld(Vector3.Transform(shape.Corners[c], toRoot));
        var ids = new int[shape.CornerOf.Length];
        for (var v = 0; v < ids.Length; v++) ids[v] = corners[shape.CornerOf[v]];
        _sources.Add(new Source(renderer, mesh, toRoot, ids, renderer.GameObject.Layer, shape.Closed));
        return _sources.Count - 1;
    }

    public int SubmeshesOf(int source) => _sources[source].PartList.Count;

    public void AddSubmesh(int sourceIndex, int submesh, Material material, Color color)
    {
        var source = _sources[sourceIndex];
        var group = FindGroup(material, source.Layer, source.Renderer.SortingOrder);
        var indices = source.Mesh.GetTriangleData(submesh);
        var part = new Part(sourceIndex, submesh, color, _tris.Count, indices.Length / 3);
        group.Parts.Add(part);
        source.PartList.Add(part);
        var opaque = material.RenderQueue < 2500;
        // Through a see-through part of a solid its neighbour's touching face would show.
        if (!opaque) source.Closed = false;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = source.Ids[indices[i]];
            var b = source.Ids[indices[i + 1]];
            var c = source.Ids[indices[i + 2]];
            var normal = Vector3.Cross(_points[b] - _points[a], _points[c] - _points[a]);
            var degenerate = a == b || b == c || a == c || normal.LengthSquared() <= 0f;
            // A face the transform squashed flat leaves a hole the mesh's own check could not see.
            if (degenerate && !LocallyDegenerate(source.Mesh, indices, i)) source.Closed = false;
            _tris.Add(new Tri
            {
                Source = sourceIndex,
                Offset = i,
                A = a,
                B = b,
                C = c,
                Normal = degenerate ? Vector3.Zero : Vector3.Normalize(normal),
                Candidate = opaque && !degenerate,
            });
        }
    }

    /// <summary>Marks the hidden triangles and returns how many there are.</summary>
    public int FindHidden()
    {
        MarkClosedSources();
        var hidden = MatchTriangles();
        hidden += MatchQuads();
        return hidden;
    }

    public Mesh? BuildMesh(Group group, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var anyUv = false;
        foreach (var part in group.Parts) anyUv |= _sources[part.Source].Mesh.UvData.Length > 0;

        foreach (var part in group.Parts)
        {
            var source = _sources[part.Source];
            var mesh = source.Mesh;
            var vertices = mesh.VertexData;
            var sourceNormals = mesh.NormalData;
            var sourceUvs = mesh.UvData;
            var sourceColors = mesh.ColorData;
            var normalMatrix = StaticBatching.NormalMatrix(source.ToRoot);
            var triangles = mesh.GetTriangleData(part.Submesh);
            var map = new int[mesh.VertexCount];
            Array.Fill(map, -1);
            for (var t = part.FirstTri; t < part.FirstTri + part.TriCount; t++)
            {
                var tri = _tris[t];
                if (tri.Hidden) continue;
                for (var k = 0; k < 3; k++)
                {
                    var v = triangles[tri.Offset + k];
                    if (map[v] < 0)
                    {
                        map[v] = positions.Count;
                        positions.Add(Vector3.Transform(vertices[v], source.ToRoot));
                        normals.Add(sourceNormals.Length > 0 ? SafeNormalize(Vector3.TransformNormal(sourceNormals[v], normalMatrix)) : tri.Normal);
                        if (anyUv) uvs.Add(sourceUvs.Length > 0 ? sourceUvs[v] : Vector2.Zero);
                        colors.Add((sourceColors.Length > 0 ? sourceColors[v] : Color.White) * part.Color);
                    }

                    indices.Add(map[v]);
                }
            }
        }

        if (indices.Count == 0) return null;
        var result = new Mesh(name);
        if (positions.Count > Mesh.MaxUInt16Vertices) result.IndexFormat = IndexFormat.UInt32;
        result.SetVertices(positions);
        result.SetNormals(normals);
        if (anyUv) result.SetUVs(uvs);
        result.SetColors(colors);
        result.SetTriangles(indices, 0);
        result.RecalculateBounds();
        return result;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : v;

    private Group FindGroup(Material material, int layer, int sortingOrder)
    {
        foreach (var group in _groups)
        {
            if (ReferenceEquals(group.Material, material) && group.Layer == layer && group.SortingOrder == sortingOrder) return group;
        }

        var created = new Group(material, layer, sortingOrder);
        _groups.Add(created);
        return created;
    }

    private void MarkClosedSources()
    {
        // A source counts as a solid only when its mesh is closed and it draws every submesh of it.
        var tris = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_tris);
        foreach (var source in _sources) source.Closed &= source.PartList.Count == source.Mesh.SubMeshCount;
        for (var t = 0; t < tris.Length; t++) tris[t].Candidate &= _sources[tris[t].Source].Closed;
    }

    private MeshShape ShapeOf(Mesh mesh)
    {
        if (_shapes.TryGetValue(mesh, out var shape)) return shape;
        var vertices = mesh.VertexData;
        var cornerOf = new int[vertices.Length];
        var corners = new PointWelder(_weldDistance);
        for (var v = 0; v < vertices.Length; v++) cornerOf[v] = corners.Weld(vertices[v]);
        shape = new MeshShape(corners.Points.ToArray(), cornerOf, IsClosed(mesh, cornerOf));
        _shapes[mesh] = shape;
        return shape;
    }

    private static bool IsClosed(Mesh mesh, int[] cornerOf)
    {
        // Closed: every directed edge appears once and its reverse once, so each face has the inside behind it.
        var edges = new HashSet<(int, int)>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangleData(s);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = cornerOf[indices[i]];
                var b = cornerOf[indices[i + 1]];
                var c = cornerOf[indices[i + 2]];
                if (a == b || b == c || a == c) continue;
                if (!edges.Add((a, b)) || !edges.Add((b, c)) || !edges.Add((c, a))) return false;
            }
        }

        if (edges.Count == 0) return false;
        foreach (var (a, b) in edges)
        {
            if (!edges.Contains((b, a))) return false;
        }

        return true;
    }

    private bool LocallyDegenerate(Mesh mesh, ReadOnlySpan<int> indices, int i)
    {
        var cornerOf = _shapes[mesh].CornerOf;
        var a = cornerOf[indices[i]];
        var b = cornerOf[indices[i + 1]];
        var c = cornerOf[indices[i + 2]];
        return a == b || b == c || a == c;
    }

    private int MatchTriangles()
    {
        var tris = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_tris);
        var byCorners = new Dictionary<(int, int, int), int>();
        var next = new int[tris.Length];
        var hidden = 0;
        for (var t = 0; t < tris.Length; t++)
        {
            ref var tri = ref tris[t];
            if (!tri.Candidate) continue;
            var key = SortedKey(tri.A, tri.B, tri.C);
            var found = -1;
            if (byCorners.TryGetValue(key, out var head))
            {
                for (var o = head; o >= 0; o = next[o])
                {
                    if (!tris[o].Hidden && Opposite(tris[o], tri))
                    {
                        found = o;
                        break;
                    }
                }
            }

            if (found >= 0)
            {
                tris[found].Hidden = true;
                tri.Hidden = true;
                hidden += 2;
                continue;
            }

            next[t] = byCorners.TryGetValue(key, out var previous) ? previous : -1;
            byCorners[key] = t;
        }

        return hidden;
    }

    private int MatchQuads()
    {
        var tris = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_tris);
        var quads = new List<Quad>();
        var edges = new Dictionary<(int, int), int>();
        for (var s = 0; s < _sources.Count; s++)
        {
            if (!_sources[s].Closed) continue;
            edges.Clear();
            var own = new List<int>();
            foreach (var part in _sources[s].PartList)
            {
                for (var t = part.FirstTri; t < part.FirstTri + part.TriCount; t++)
                {
                    if (!tris[t].Candidate || tris[t].Hidden) continue;
                    own.Add(t);
                    edges[(tris[t].A, tris[t].B)] = t;
                    edges[(tris[t].B, tris[t].C)] = t;
                    edges[(tris[t].C, tris[t].A)] = t;
                }
            }

            foreach (var t in own)
            {
                var tri = tris[t];
                AddQuad(quads, edges, t, tri.A, tri.B, tri.C);
                AddQuad(quads, edges, t, tri.B, tri.C, tri.A);
                AddQuad(quads, edges, t, tri.C, tri.A, tri.B);
            }
        }

        var byCorners = new Dictionary<(int, int, int, int), int>();
        var next = new int[quads.Count];
        var hidden = 0;
        for (var q = 0; q < quads.Count; q++)
        {
            var quad = quads[q];
            if (tris[quad.First].Hidden || tris[quad.Second].Hidden) continue;
            var found = -1;
            if (byCorners.TryGetValue(quad.Key, out var head))
            {
                for (var o = head; o >= 0; o = next[o])
                {
                    var other = quads[o];
                    if (tris[other.First].Hidden || tris[other.Second].Hidden) continue;
                    if (tris[other.First].Source == tris[quad.First].Source) continue;
                    if (_sources[tris[other.First].Source].Layer != _sources[tris[quad.First].Source].Layer) continue;
                    if (Vector3.Dot(tris[other.First].Normal, tris[quad.First].Normal) > -CoplanarCosine) continue;
                    found = o;
                    break;
                }
            }

            if (found >= 0)
            {
                tris[quads[found].First].Hidden = true;
                tris[quads[found].Second].Hidden = true;
                tris[quad.First].Hidden = true;
                tris[quad.Second].Hidden = true;
                hidden += 4;
                continue;
            }

            next[q] = byCorners.TryGetValue(quad.Key, out var previous) ? previous : -1;
            byCorners[quad.Key] = q;
        }

        return hidden;
    }

    private void AddQuad(List<Quad> quads, Dictionary<(int, int), int> edges, int t, int a, int b, int x)
    {
        // The neighbour across edge a-b runs it the other way (b, a, y); each pair is added once, from the lower index.
        if (!edges.TryGetValue((b, a), out var u) || u <= t) return;
        var tri = _tris[t];
        var neighbour = _tris[u];
        if (Vector3.Dot(tri.Normal, neighbour.Normal) < CoplanarCosine) return;
        var y = Third(neighbour, b, a);
        if (y < 0 || y == x) return;
        // Round the outline b, x, a, y every turn must go the same way as the face for the quad to be convex;
        // otherwise another split of the same four corners would cover a different area.
        Span<int> ring = [b, x, a, y];
        for (var i = 0; i < 4; i++)
        {
            var p0 = _points[ring[i]];
            var p1 = _points[ring[(i + 1) & 3]];
            var p2 = _points[ring[(i + 2) & 3]];
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p1), tri.Normal) <= 0f) return;
        }

        quads.Add(new Quad(t, u, SortedKey(a, b, x, y)));
    }

    private static int Third(Tri tri, int p, int q)
    {
        if (tri.A != p && tri.A != q) return tri.A;
        if (tri.B != p && tri.B != q) return tri.B;
        if (tri.C != p && tri.C != q) return tri.C;
        return -1;
    }

    private bool Opposite(in Tri a, in Tri b) =>
        a.Source != b.Source
        && _sources[a.Source].Layer == _sources[b.Source].Layer
        && Vector3.Dot(a.Normal, b.Normal) <= -CoplanarCosine;

    private static (int, int, int) SortedKey(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }

    private static (int, int, int, int) SortedKey(int a, int b, int c, int d)
    {
        Span<int> v = [a, b, c, d];
        v.Sort();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>Points closer than the weld distance count as one: each point gets the id of the first kept point near it.</summary>
    private sealed class PointWelder(float weldDistance)
    {
        private readonly float _cellSize = weldDistance * 4f;
        private readonly float _weldSquared = weldDistance * weldDistance;
        private readonly List<int> _nextInCell = new();
        private readonly Dictionary<(long, long, long), int> _cells = new();

        /// <summary>The kept points, by id.</summary>
        public List<Vector3> Points { get; } = new();

        public int Weld(Vector3 p)
        {
            // Cells are four weld distances wide, so a point only has to look into the neighbouring cells on the
            // sides it lies within a weld distance of: usually its own cell alone.
            var x = p.X / _cellSize;
            var y = p.Y / _cellSize;
            var z = p.Z / _cellSize;
            var key = (Cell(x), Cell(y), Cell(z));
            var found = Find(key, p);
            if (found >= 0) return found;
            var (x0, x1) = Reach(x, key.Item1);
            var (y0, y1) = Reach(y, key.Item2);
            var (z0, z1) = Reach(z, key.Item3);
            for (var dx = x0; dx <= x1 && found < 0; dx++)
            for (var dy = y0; dy <= y1 && found < 0; dy++)
            for (var dz = z0; dz <= z1 && found < 0; dz++)
            {
                if (dx != 0 || dy != 0 || dz != 0) found = Find((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), p);
            }

            if (found >= 0) return found;
            var created = Points.Count;
            Points.Add(p);
            _nextInCell.Add(_cells.TryGetValue(key, out var head) ? head : -1);
            _cells[key] = created;
            return created;
        }

        /// <summary>Which neighbours along one axis a point at <paramref name="scaled"/> (in cells) may share a corner with.</summary>
        private static (int Low, int High) Reach(float scaled, long cell)
        {
            var within = scaled - cell;
            return (within < 0.3f ? -1 : 0, within > 0.7f ? 1 : 0);
        }

        private static long Cell(float scaled) => (long)Math.Clamp(MathF.Floor(scaled), -4e18f, 4e18f);

        private int Find((long, long, long) cell, Vector3 p)
        {
            if (!_cells.TryGetValue(cell, out var id)) return -1;
            for (; id >= 0; id = _nextInCell[id])
            {
                if (Vector3.DistanceSquared(Points[id], p) <= _weldSquared) return id;
            }

            return -1;
        }
    }

    internal sealed class Group(Material material, int layer, int sortingOrder)
    {
        public Material Material { get; } = material;

        public int Layer { get; } = layer;

        public int SortingOrder { get; } = sortingOrder;

        public List<Part> Parts { get; } = new();
    }

    internal readonly record struct Part(int Source, int Submesh, Color Color, int FirstTri, int TriCount);

    private readonly record struct Quad(int First, int Second, (int, int, int, int) Key);

    private sealed class Source(MeshRenderer renderer, Mesh mesh, Matrix4x4 toRoot, int[] ids, int layer, bool closed)
    {
        public MeshRenderer Renderer { get; } = renderer;

        public Mesh Mesh { get; } = mesh;

        public Matrix4x4 ToRoot { get; } = toRoot;

        /// <summary>Each vertex's welded corner in root space.</summary>
        public int[] Ids { get; } = ids;

        public int Layer { get; } = layer;

        public List<Part> PartList { get; } = new();

        public bool Closed { get; set; } = closed;
    }

    /// <summary>A mesh's distinct corners (welded in its own space), which corner each vertex is, and whether it is closed.</summary>
    private sealed record MeshShape(Vector3[] Corners, int[] CornerOf, bool Closed);

    private struct Tri
    {
        public int Source;
        public int Offset;
        public int A;
        public int B;
        public int C;
        public Vector3 Normal;
        public bool Candidate;
        public bool Hidden;
    }
}
