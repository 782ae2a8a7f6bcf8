/*
 * Checks that a blend shape's weight, changed on a live renderer, reaches the next drawn frame. A
 * single scene holds a square left of centre and a shape that carries it to the mirrored place on
 * the right. The loop sets a weight, steps one frame and samples a pixel on each side, so geometry
 * kept from an earlier weight fails.
 */
using System.Numerics;
using VoxelVolley.Engine;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>A blend-shape mesh on the screen as its weights change frame after frame.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class SkinnedMeshDrawingTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    private const int Mid = WindowFixture.Size / 2;

    [Fact]
    public void Each_weight_change_moves_what_is_drawn_to_where_the_shape_puts_it()
    {
        SkinnedMeshRenderer? skin = null;
        window.Load(() =>
        {
            Camera();
            var mesh = new Mesh("Square");
            mesh.SetVertices(new[] { new Vector3(-1.5f, -0.5f, 5f), new Vector3(-0.5f, -0.5f, 5f), new Vector3(-0.5f, 0.5f, 5f), new Vector3(-1.5f, 0.5f, 5f) });
            // Both windings, so the square shows whichever way it faces.
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3, 2, 1, 0, 3, 2, 0 }, 0);
            // At weight 100 each corner moves 2 along x, taking the square from -1.5..-0.5 to
            // 0.5..1.5.
            mesh.AddBlendShapeFrame("Across", Enumerable.Repeat(new Vector3(2f, 0f, 0f), 4).ToArray(), null);
            skin = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = mesh;
            skin.SharedMaterial = new Material(ShaderNames.Unlit) { Color = Color.White };
        });

        // weight -> the square on the left, on the right
        foreach (var (weight, left, right) in new[] { (1f, true, false), (100f, false, true), (2f, true, false), (99f, false, true), (0f, true, false) })
        {
            // Nothing is reloaded between weights; 1 and 99 shift the square by 0.02 and 1.98,
            // close enough to either end to cover the same sample.
            skin!.SetBlendShapeWeight(0, weight);
            var frame = window.Host.StepAndCapture();
            var l = frame.GetPixel(Mid - 42, Mid);
            var r = frame.GetPixel(Mid + 42, Mid);
            Assert.True(Near(l, left ? Color.White : Background), $"weight {weight}: left {Describe(l)}");
            Assert.True(Near(r, right ? Color.White : Background), $"weight {weight}: right {Describe(r)}");
        }

        Assert.Empty(window.Errors);
    }
}
