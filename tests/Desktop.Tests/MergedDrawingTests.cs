using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// Opaque objects of one material whose meshes are their own (a deformed copy, a board chunk) cannot share an
/// instanced call, so their vertices are merged into shared buffers: one call, the same picture as drawn one by one,
/// and after a change only the vertices of what changed are written again.
/// </summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class MergedDrawingTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    /// <summary>A channel may differ by this much (the vertices are placed on the CPU, not by the GPU).</summary>
    private const int ChannelTolerance = 6;

    /// <summary>The share of pixels that may differ by more, at edges that the placement's rounding moves.</summary>
    private const double DifferingShare = 0.002;

    private const int CubeVertices = 24;

    public static TheoryData<string, int, int> Changes => new()
    {
        // what changes between two frames, vertices written in the frame after it, calls then
        { "nothing", 0, 1 },
        { "one mesh edited", CubeVertices, 1 },
        { "one moved", CubeVertices, 1 },
        { "one turned and stretched", CubeVertices, 1 },
        { "one grown past its room", 2 * CubeVertices, 1 },
        { "one shrunk", CubeVertices / 2, 1 },
        { "one removed", 0, 1 },
        { "one added", CubeVertices, 1 },
        { "one given a colour of its own", 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Objects_of_one_material_with_meshes_of_their_own_draw_in_one_call_as_they_look_apart(string change, int written, int calls)
    {
        var cubes = new List<MeshRenderer>();
        Material? material = null;
        window.Load(() =>
        {
            Camera();
            Light();
            material = new Material(ShaderNames.SoftLit) { Color = new Color(0.9f, 0.5f, 0.2f) };
            for (var i = 0; i < 6; i++)
            {
                // At depths of their own, so the draw order (nearest first) is known: the nearest is drawn first.
                var position = new Vector3((i % 3 - 1) * 1.6f, (i / 3 - 0.5f) * 1.6f, 5f + i * 0.4f);
                cubes.Add(OwnCube(material, position, Quat.Euler(20f * i, 35f + 10f * i, 5f * i), new Vector3(0.8f, 0.6f + 0.1f * i, 0.7f)));
            }
        });
        Assert.Equal(1, window.Renderer.Stats.DrawCalls);
        Assert.Equal(6 * CubeVertices, window.Renderer.Stats.MergedVerticesWritten);
        window.Host.StepAndCapture();
        Assert.Equal(0, window.Renderer.Stats.MergedVerticesWritten);

        // The farthest cube is never the one the others are placed against (the nearest, drawn first).
        var far = cubes[^1];
        var mesh = far.GetComponent<MeshFilter>()!.SharedMesh!;
        var vertices = mesh.VertexData.ToArray();
        switch (change)
        {
            case "one mesh edited":
                mesh.SetVertices(vertices.Select(v => v * 1.3f).ToArray());
                break;
            case "one moved":
                far.Transform.Position += new Vector3(0.3f, -0.2f, 0f);
                break;
            case "one turned and stretched":
                far.Transform.Rotation = Quat.Euler(-30f, 10f, 60f);
                far.Transform.LocalScale = new Vector3(1.2f, 0.4f, 0.9f);
                break;
            case "one grown past its room":
                // A second cube beside the first in the same mesh: twice the vertices.
                Grow(mesh, new Vector3(0f, 0.7f, 0f));
                break;
            case "one shrunk":
                // Only three of the six faces are left, and their vertices.
                mesh.SetTriangles(mesh.GetTriangleData(0)[..18].ToArray(), 0);
                break;
            case "one removed":
                EngineObject.DestroyImmediate(far.GameObject);
                break;
            case "one added":
                OwnCube(material!, new Vector3(0f, 0f, 4f), Quat.Euler(0f, 45f, 45f), new Vector3(0.5f));
                break;
            case "one given a colour of its own":
                var block = new MaterialPropertyBlock();
                block.SetColor(Material.ColorProperty, new Color(0.2f, 0.4f, 0.9f));
                far.SetPropertyBlock(block);
                break;
        }

        var merged = window.Host.StepAndCapture();
        Assert.Equal(written, window.Renderer.Stats.MergedVerticesWritten);
        Assert.Equal(calls, window.Renderer.Stats.DrawCalls);
        AssertLooksTheSameUnbatched(merged);
        Assert.Empty(window.Errors);
    }

    [Fact]
    public void Objects_in_a_material_that_reads_their_own_space_merge_only_when_placed_alike()
    {
        window.Load(() =>
        {
            Camera(position: new Vector3(1.5f, 1f, -6f));
            Light();
            // The cell bevel is drawn from positions in the object's own space.
            var material = new Material(ShaderNames.SoftLit) { Color = new Color(0.3f, 0.8f, 0.4f) };
            material.SetFloat(ShaderDefaults.EdgeBevelProperty, 0.12f);
            var board = new GameObject("Board");
            board.Transform.Rotation = Quat.Euler(-20f, 30f, 0f);
            // Three cells in meshes of their own, all placed as the board is, as a board's chunks are.
            for (var x = 0; x < 3; x++) Child(board, material, new Vector3(x, 0f, 0f), Vector3.Zero);
            // One placed half a cell off: in the others' space its bevel would fall mid-face.
            Child(board, material, Vector3.Zero, new Vector3(1.5f, 1.5f, 0.5f));
        });

        var merged = window.Host.StepAndCapture();
        Assert.Equal(2, window.Renderer.Stats.DrawCalls);
        Assert.Equal(4, window.Renderer.Stats.Objects);
        AssertLooksTheSameUnbatched(merged);
    }

    [Fact]
    public void Deformed_copies_of_one_shared_mesh_draw_in_one_call_per_material()
    {
        var skins = new List<SkinnedMeshRenderer>();
        window.Load(() =>
        {
            Camera();
            Light();
            var body = new Material(ShaderNames.SoftLit) { Color = new Color(0.9f, 0.8f, 0.2f) };
            var eyes = new Material(ShaderNames.SoftLit) { Color = new Color(0.1f, 0.1f, 0.2f) };
            var shared = CubeMesh.Create();
            // The cube's first two faces are its eyes, the rest its body; the shape squashes it.
            var indices = shared.GetTriangleData(0).ToArray();
            shared.SubMeshCount = 2;
            shared.SetTriangles(indices[12..], 0);
            shared.SetTriangles(indices[..12], 1);
            shared.AddBlendShapeFrame("Squash", shared.VertexData.ToArray().Select(v => new Vector3(v.X * 0.3f, -v.Y * 0.4f, 0f)).ToArray(), null);
            for (var i = 0; i < 4; i++)
            {
                var skin = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
                skin.Transform.Position = new Vector3((i - 1.5f) * 1.5f, 0f, 6f + i * 0.3f);
                skin.Transform.Rotation = Quat.Euler(15f * i, 30f, 0f);
                skin.SharedMesh = shared;
                skin.SharedMaterials = [body, eyes];
                skin.SetBlendShapeWeight(0, 20f + 20f * i);
                skins.Add(skin);
            }
        });

        var merged = window.Host.StepAndCapture();
        Assert.Equal(2, window.Renderer.Stats.DrawCalls);
        AssertLooksTheSameUnbatched(merged);

        // One face moves: only its copy's vertices are written again (each material's share of them).
        window.Host.StepAndCapture();
        skins[^1].SetBlendShapeWeight(0, 95f);
        merged = window.Host.StepAndCapture();
        Assert.Equal(CubeVertices, window.Renderer.Stats.MergedVerticesWritten);
        AssertLooksTheSameUnbatched(merged);
        Assert.Empty(window.Errors);
    }

    private static void Light()
    {
        RenderSettings.Current.AmbientColor = new Color(0.35f, 0.35f, 0.4f);
        var light = new GameObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Quat.Euler(40f, -30f, 0f);
    }

    private static MeshRenderer OwnCube(Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var cube = new GameObject("Cube");
        cube.Transform.Position = position;
        cube.Transform.Rotation = rotation;
        cube.Transform.LocalScale = scale;
        cube.AddComponent<MeshFilter>().SharedMesh = CubeMesh.Create();
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A unit cell at <paramref name="cell"/> of the child's own space, the child placed at <paramref name="offset"/> on the board.</summary>
    private static void Child(GameObject board, Material material, Vector3 cell, Vector3 offset)
    {
        var child = new GameObject("Cell");
        child.Transform.SetParent(board.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = offset;
        var mesh = CubeMesh.Create();
        mesh.SetVertices(mesh.VertexData.ToArray().Select(v => v + cell).ToArray());
        child.AddComponent<MeshFilter>().SharedMesh = mesh;
        child.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static void Grow(Mesh mesh, Vector3 offset)
    {
        var vertices = mesh.VertexData.ToArray();
        var normals = mesh.NormalData.ToArray();
        var uvs = mesh.UvData.ToArray();
        var indices = mesh.GetTriangleData(0).ToArray();
        mesh.SetVertices(vertices.Concat(vertices.Select(v => v + offset)).ToArray());
        mesh.SetNormals(normals.Concat(normals).ToArray());
        mesh.SetUVs(uvs.Concat(uvs).ToArray());
        mesh.SetTriangles(indices.Concat(indices.Select(i => i + vertices.Length)).ToArray(), 0);
    }

    /// <summary>Draws the same state again with every object in its own call, and compares the pixels.</summary>
    private void AssertLooksTheSameUnbatched(FrameCapture merged)
    {
        window.Renderer.Batching = false;
        FrameCapture apart;
        try
        {
            apart = window.Host.RedrawAndCapture();
        }
        finally
        {
            window.Renderer.Batching = true;
        }

        var differing = 0;
        var worst = 0;
        var drawn = 0;
        for (var y = 0; y < merged.Height; y++)
        {
            for (var x = 0; x < merged.Width; x++)
            {
                var (r1, g1, b1, _) = merged.GetPixel(x, y).ToBytes();
                var (r2, g2, b2, _) = apart.GetPixel(x, y).ToBytes();
                if (!Near(apart.GetPixel(x, y), Background)) drawn++;
                var difference = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                worst = Math.Max(worst, difference);
                if (difference > ChannelTolerance) differing++;
            }
        }

        Assert.True(drawn > merged.Width * merged.Height / 50, $"only {drawn} pixels drawn");
        var share = differing / (double)(merged.Width * merged.Height);
        Assert.True(share <= DifferingShare, FormattableString.Invariant($"{differing} pixels ({share:P2}) differ by more than {ChannelTolerance}, at worst by {worst}"));
        // Back to batched: the next frame merges again.
        window.Host.StepAndCapture();
    }
}
