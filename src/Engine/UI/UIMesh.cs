using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>The triangles a graphic draws, in its own local space. Rebuilt by the graphic when it changes.</summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    /// <summary>Triangles, three indices each, counter-clockwise or not (the UI draws both faces).</summary>
    public IReadOnlyList<int> Indices => _indices;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>Changes whenever the mesh is cleared or added to, so what is worked out from it can be kept while it stays.</summary>
    public int Revision { get; private set; }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        Revision++;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        _vertices.Add(new UIVertex(position, uv, color));
        Revision++;
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Revision++;
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with matching texture coordinates.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var i = AddVertex(min, uvMin, color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(max, uvMax, color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>The area the triangles cover (for tests and hit areas); overlapping triangles count twice.</summary>
    public float Area()
    {
        var sum = 0f;
        for (var t = 0; t + 2 < _indices.Count; t += 3)
        {
            var a = _vertices[_indices[t]].Position;
            var b = _vertices[_indices[t + 1]].Position;
            var c = _vertices[_indices[t + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }

        return sum;
    }
}
