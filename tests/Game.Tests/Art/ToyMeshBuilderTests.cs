using System.Numerics;
using VoxelVolley.Game.Art;

namespace VoxelVolley.Game.Tests.Art;

/// <summary>The builder of the round toy models: every triangle it makes covers some area, the outline's included.</summary>
public sealed class ToyMeshBuilderTests
{
    [Theory]
    [InlineData(2, 4)]
    [InlineData(4, 8)]
    [InlineData(9, 16)]
    public void An_ellipsoid_has_no_empty_triangles_at_its_poles_and_its_outline_copies_it(int rings, int segments)
    {
        var mesh = new ToyMeshBuilder(2)
            .Ellipsoid(0, 0, new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.3f, 0.4f), rings: rings, segments: segments)
            .Outline(1, 0.02f, 0)
            .Build("Egg");

        // Each pole ring keeps one triangle of each of its quads; the rings between keep both.
        var expected = 2 * segments * (rings - 1);
        Assert.Equal(expected * 3, mesh.GetTriangleData(0).Length);
        Assert.Equal(expected * 3, mesh.GetTriangleData(1).Length);
        var vertices = mesh.VertexData;
        for (var submesh = 0; submesh < 2; submesh++)
        {
            var triangles = mesh.GetTriangleData(submesh);
            for (var t = 0; t < triangles.Length; t += 3)
            {
                var a = vertices[triangles[t]];
                var area = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a).Length() / 2f;
                Assert.True(area > 1e-6f, $"triangle {t / 3} of submesh {submesh} has no area");
            }
        }
    }
}
