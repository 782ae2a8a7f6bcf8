/*
 * Checks the ribbon that SeamRibbonMeshGenerator lays around a block at a seam. Each case rebuilds
 * the rounded outline with BuildPerimeter and compares its sample count with the mesh from
 * Generate, then walks the vertices. These come in pairs, even index on top and odd below, and the
 * assertions on i % 2 rest on that order.
 */
using System.Numerics;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class SeamRibbonMeshGeneratorTests : HostFixture
{
    /// <summary>
    /// Rounded corners give 4 * (segments + 1) samples, radius 0 just 4. The first perimeter is 12
    /// - 8 * 0.3 for the straight runs plus about 1.88 for the corners; tiles is the perimeter
    /// rounded.
    /// </summary>
    public static TheoryData<Vector3, int, float, int, int, int, float> Ribbons => new()
    {
        // size, seam axis, radius scale, corner segments -> samples, tiles, perimeter
        { new Vector3(2f, 2f, 4f), 1, 1f, 8, 36, 11, 11.48f },
        { new Vector3(4f, 2f, 2f), 2, 1f, 8, 36, 11, 11.48f },
        { new Vector3(2f, 2f, 4f), 1, 0f, 8, 4, 12, 12f },
        { new Vector3(3f, 3f, 3f), 0, 1f, 2, 12, 11, 11.155f },
    };

    [Theory]
    [MemberData(nameof(Ribbons))]
    public void A_ribbon_runs_once_around_the_seam_with_one_texture_tile_per_unit_of_length(
        Vector3 size, int seamAxis, float radiusScale, int cornerSegments, int samples, int tiles, float perimeter)
    {
        var mesh = SeamRibbonMeshGenerator.Generate(size, seamAxis, 0.3f, 0.4f, cornerSegments, radiusScale)!;

        Assert.Equal("SeamRibbon", mesh.Name);
        // The first pair is repeated at the end, since one vertex cannot hold both u = 0 and u =
        // tiles.
        Assert.Equal(2 * (samples + 1), mesh.VertexCount);
        Assert.Equal(6 * samples, mesh.GetTriangleData(0).Length);
        Assert.Equal(tiles, mesh.UvData[^1].X, 4);
        Assert.Equal(0f, mesh.UvData[0].X);
        var halfU = size[(seamAxis + 1) % 3] / 2f;
        var halfV = size[(seamAxis + 2) % 3] / 2f;
        // This has to match the radius used inside Generate, or the outline compared below is a
        // different one.
        var r = MathF.Min(0.3f * MathF.Min(halfU, halfV), 1f) * radiusScale;
        var outline = SeamRibbonMeshGenerator.BuildPerimeter(halfU - r, halfV - r, r, cornerSegments);
        Assert.Equal(samples, outline.Count);
        Assert.InRange(SeamRibbonMeshGenerator.ComputeArcLengths(outline).Perimeter, perimeter - 0.005f, perimeter + 0.005f);

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.VertexData[i];
            var n = mesh.NormalData[i];
            Assert.Equal(i % 2 == 0 ? 0.5f : 0.1f, v[seamAxis], 5);   // top and bottom of the strip around the seam at 0.3
            Assert.Equal(i % 2 == 0 ? 1f : 0f, mesh.UvData[i].Y);
            Assert.Equal(0f, n[seamAxis]);
            Assert.Equal(1f, n.Length(), 4);
            // Just outside the block's side, never inside it.
            var u = (seamAxis + 1) % 3;
            var w = (seamAxis + 2) % 3;
            // One axis is enough, as a vertex along a side is far out on that side's axis only.
            Assert.True(MathF.Abs(v[u]) > size[u] / 2f - 0.3f || MathF.Abs(v[w]) > size[w] / 2f - 0.3f);
            Assert.True(MathF.Abs(v[u]) <= size[u] / 2f + 0.0501f && MathF.Abs(v[w]) <= size[w] / 2f + 0.0501f);
        }
    }

    [Fact]
    public void The_strip_is_no_taller_than_the_block_across_the_seam()
    {
        var mesh = SeamRibbonMeshGenerator.Generate(new Vector3(2f, 0.2f, 2f), 1, 0f, 0.4f, 8, 1f)!;
        Assert.Equal(0.1f, mesh.VertexData[0].Y, 5);
        Assert.Equal(-0.1f, mesh.VertexData[1].Y, 5);
    }

    [Fact]
    public void A_degenerate_outline_gives_no_ribbon()
    {
        Assert.Null(SeamRibbonMeshGenerator.Generate(new Vector3(0f, 2f, 0f), 1, 0f, 0.4f, 8, 1f));
        // An axis of -1 is what TryDetectSeam reports when it finds no seam.
        Assert.Null(SeamRibbonMeshGenerator.Generate(new Vector3(2f, 2f, 2f), -1, 0f, 0.4f, 8, 1f));
    }
}
