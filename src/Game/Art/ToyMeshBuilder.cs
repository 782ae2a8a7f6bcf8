using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// Builds the chunky toy models of play (blasters, docks, tools, bullets) out of smooth primitives: ellipsoids,
/// tapered tubes and rounded boxes, each on a material slot and tagged with a part number, so blend shapes can
/// move one part (a blinking eye, a recoiling barrel) and outlines can be grown round chosen parts.
/// </summary>
public sealed class ToyMeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _parts = new();
    private readonly List<List<int>> _submeshes = new();

    public ToyMeshBuilder(int submeshCount)
    {
        for (var i = 0; i < submeshCount; i++) _submeshes.Add(new List<int>());
    }

    public int VertexCount => _vertices.Count;

    /// <summary>An ellipsoid of <paramref name="radii"/> round <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public ToyMeshBuilder Ellipsoid(int submesh, int part, Vector3 center, Vector3 radii, Quaternion? rotation = null, int rings = 10, int segments = 18)
    {
        var turn = rotation ?? Quaternion.Identity;
        var start = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var local = unit * radii;
                var normal = Vector3.Normalize(new Vector3(unit.X / radii.X, unit.Y / radii.Y, unit.Z / radii.Z));
                Add(center + Vector3.Transform(local, turn), Vector3.Transform(normal, turn), part);
            }
        }

        Grid(submesh, start, rings, segments, poles: true);
        return this;
    }

    /// <summary>
    /// A tube from <paramref name="from"/> to <paramref name="to"/>, its radius going from one end's to the other's, with
    /// flat caps; <paramref name="twist"/> turns its ring of corners about its axis (radians), as a flat-topped octagon needs.
    /// </summary>
    public ToyMeshBuilder Tube(int submesh, int part, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments = 18, bool caps = true, float twist = 0f)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-5f) return this;
        var up = axis / length;
        var side = MathF.Abs(up.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up)) : Vector3.UnitX;
        var other = Vector3.Cross(up, side);
        if (twist != 0f) (side, other) = (side * MathF.Cos(twist) + other * MathF.Sin(twist), other * MathF.Cos(twist) - side * MathF.Sin(twist));
        var slope = (radiusFrom - radiusTo) / length;
        var start = _vertices.Count;
        for (var ring = 0; ring <= 1; ring++)
        {
            var centre = ring == 0 ? from : to;
            var radius = ring == 0 ? radiusFrom : radiusTo;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var direction = side * MathF.Cos(theta) + other * MathF.Sin(theta);
                Add(centre + direction * radius, Vector3.Normalize(direction + up * slope), part);
            }
        }

        Grid(submesh, start, 1, segments);
        if (!caps) return this;
        Cap(submesh, part, from, -up, side, other, radiusFrom, segments);
        Cap(submesh, part, to, up, side, other, radiusTo, segments);
        return this;
    }

    /// <summary>A rounded box of <paramref name="size"/> round <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public ToyMeshBuilder Box(int submesh, int part, Vector3 center, Vector3 size, float radius, Quaternion? rotation = null)
    {
        var box = Level.Mesh.RoundedBoxMeshGenerator.Generate(size, radius, 2);
        var turn = rotation ?? Quaternion.Identity;
        var start = _vertices.Count;
        var vertices = box.VertexData;
        var normals = box.NormalData;
        for (var i = 0; i < vertices.Length; i++) Add(center + Vector3.Transform(vertices[i], turn), Vector3.Transform(normals[i], turn), part);
        var triangles = box.GetTriangleData(0);
        for (var i = 0; i < triangles.Length; i += 3) Triangle(submesh, start + triangles[i], start + triangles[i + 1], start + triangles[i + 2]);
        return this;
    }

    /// <summary>
    /// A dark hull round the parts named: the same surface pushed out along its normals by <paramref name="width"/>
    /// and turned inside out, so only its rim shows behind the model (a cartoon outline).
    /// </summary>
    public ToyMeshBuilder Outline(int submesh, float width, params int[] parts)
    {
        var count = _vertices.Count;
        var map = new int[count];
        for (var i = 0; i < count; i++)
        {
            map[i] = -1;
            if (Array.IndexOf(parts, _parts[i]) < 0) continue;
            map[i] = _vertices.Count;
            Add(_vertices[i] + _normals[i] * width, -_normals[i], -1);
        }

        foreach (var list in _submeshes.ToArray())
        {
            if (ReferenceEquals(list, _submeshes[submesh])) continue;
            for (var i = 0; i + 2 < list.Count; i += 3)
            {
                int a = map[list[i]], b = map[list[i + 1]], c = map[list[i + 2]];
                if (a < 0 || b < 0 || c < 0) continue;
                _submeshes[submesh].Add(a);
                _submeshes[submesh].Add(c);
                _submeshes[submesh].Add(b);
            }
        }

        return this;
    }

    /// <summary>The mesh, with one blend shape per entry (a part's vertex offsets as a function of its rest position).</summary>
    public Mesh Build(string name, params (string Name, Func<int, Vector3, Vector3> Delta)[] blendShapes)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        var colors = new Color[_vertices.Count];
        Array.Fill(colors, Color.White);
        mesh.SetColors(colors);
        mesh.SubMeshCount = _submeshes.Count;
        for (var i = 0; i < _submeshes.Count; i++) mesh.SetTriangles(_submeshes[i], i);
        foreach (var (shapeName, delta) in blendShapes)
        {
            var deltas = new Vector3[_vertices.Count];
            for (var i = 0; i < deltas.Length; i++) deltas[i] = _parts[i] < 0 ? Vector3.Zero : delta(_parts[i], _vertices[i]);
            mesh.AddBlendShapeFrame(shapeName, deltas, null);
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    private void Add(Vector3 position, Vector3 normal, int part)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _parts.Add(part);
    }

    /// <summary>
    /// Quads between <paramref name="rows"/> + 1 rings of <paramref name="segments"/> + 1 vertices. With
    /// <paramref name="poles"/> the first and last rings are single points, so the half of each of their quads that
    /// would have no area is left out.
    /// </summary>
    private void Grid(int submesh, int start, int rows, int segments, bool poles = false)
    {
        var stride = segments + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * stride + s;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                if (!poles || r < rows - 1) Triangle(submesh, a, c, d);
                if (!poles || r > 0) Triangle(submesh, a, d, b);
            }
        }
    }

    private void Cap(int submesh, int part, Vector3 centre, Vector3 normal, Vector3 side, Vector3 other, float radius, int segments)
    {
        var middle = _vertices.Count;
        Add(centre, normal, part);
        for (var s = 0; s <= segments; s++)
        {
            var theta = MathF.Tau * s / segments;
            Add(centre + (side * MathF.Cos(theta) + other * MathF.Sin(theta)) * radius, normal, part);
        }

        for (var s = 0; s < segments; s++) Triangle(submesh, middle, middle + 1 + s, middle + 2 + s);
    }

    /// <summary>Adds a triangle wound so that it faces along its vertices' normals.</summary>
    private void Triangle(int submesh, int a, int b, int c)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        var normal = _normals[a] + _normals[b] + _normals[c];
        var list = _submeshes[submesh];
        list.Add(a);
        if (Vector3.Dot(face, normal) >= 0f)
        {
            list.Add(b);
            list.Add(c);
        }
        else
        {
            list.Add(c);
            list.Add(b);
        }
    }
}
