using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The soft blob shadow under the board: a flat disc lying on the floor under the object, dark at its middle and
/// fading to nothing at its rim, in a cool violet that sits well on both themes.
/// </summary>
public static class ShadowArt
{
    /// <summary>The disc's radius at scale 1, in world units.</summary>
    public const float Radius = 0.45f;

    /// <summary>Rings of the disc: enough for a smooth fade.</summary>
    private const int Rings = 6, Segments = 40;

    private static readonly Color Tint = new(0.08f, 0.06f, 0.2f);

    private static readonly RuntimeLocal<Mesh> s_mesh = new(CreateMesh);
    private static readonly RuntimeLocal<Material> s_material = new(static () => new Material(ShaderNames.UnlitTransparent, "Board Shadow") { Color = Color.White });

    /// <summary>Adds the disc's renderer to the shadow node.</summary>
    public static MeshRenderer Build(GameObject node)
    {
        node.AddComponent<MeshFilter>().SharedMesh = s_mesh.Value;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = s_material.Value;
        return renderer;
    }

    /// <summary>A disc in the xz plane, facing up, its alpha falling off smoothly from the middle.</summary>
    private static Mesh CreateMesh()
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { Tint.WithAlpha(0.42f) };
        var normals = new List<Vector3> { Vector3.UnitY };
        var triangles = new List<int>();
        for (var ring = 1; ring <= Rings; ring++)
        {
            var r = (float)ring / Rings;
            var alpha = 0.42f * (1f - r * r) * (1f - r * r);
            for (var s = 0; s < Segments; s++)
            {
                var angle = s * MathF.Tau / Segments;
                vertices.Add(new Vector3(MathF.Cos(angle) * r * Radius, 0f, MathF.Sin(angle) * r * Radius));
                colors.Add(Tint.WithAlpha(alpha));
                normals.Add(Vector3.UnitY);
            }
        }

        for (var s = 0; s < Segments; s++)
        {
            var next = (s + 1) % Segments;
            AddTriangle(triangles, vertices, 0, 1 + s, 1 + next);
        }

        for (var ring = 1; ring < Rings; ring++)
        {
            var inner = 1 + (ring - 1) * Segments;
            var outer = 1 + ring * Segments;
            for (var s = 0; s < Segments; s++)
            {
                var next = (s + 1) % Segments;
                AddTriangle(triangles, vertices, inner + s, outer + s, outer + next);
                AddTriangle(triangles, vertices, inner + s, outer + next, inner + next);
            }
        }

        var mesh = new Mesh("Board Shadow");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Front faces are clockwise seen from the side the normal points to (here: from above).</summary>
    private static void AddTriangle(List<int> triangles, List<Vector3> vertices, int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.Y < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
