using System.Numerics;
using BenchmarkDotNet.Attributes;
using VoxelVolley.Desktop;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Bench;

/// <summary>
/// One whole desktop frame (engine frame, drawing, present) of 400 see-through cubes in a 540 x 960 window: 200
/// "bullets" of one material (colours in property blocks) and 200 "glows" of another, scattered over the screen at
/// random depths, so that back to front the two materials keep taking turns. The draw calls of the frame are
/// written to the log at set-up. Needs a display: run it under xvfb-run on a machine without one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SeeThroughBenchmarks
{
    private const int Each = 200;

    private DesktopHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchWindow.Open(Build);
        var stats = _host.Renderer.Stats;
        Console.WriteLine($"// See-through frame: {stats.Objects} objects in {stats.DrawCalls} draw calls.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _host.Step();
        return _host.Renderer.Stats.DrawCalls;
    }

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = new Color(0.06f, 0.07f, 0.13f, 1f);
        var bullets = new Material(ShaderNames.UnlitTransparent, "Bullet") { Color = new Color(1f, 1f, 1f, 0.8f) };
        var glows = new Material(ShaderNames.Additive, "Glow") { Color = new Color(0.3f, 0.25f, 0.1f, 1f) };
        glows.RenderQueue = bullets.RenderQueue;
        var mesh = CubeMesh.Create(0.5f);
        var random = new Random(7);
        var block = new MaterialPropertyBlock();
        for (var i = 0; i < 2 * Each; i++)
        {
            var bullet = i % 2 == 0;
            var go = new GameObject(bullet ? "Bullet" : "Glow");
            go.Transform.Position = new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 18f - 9f, 5f + random.NextSingle() * 20f);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = bullet ? bullets : glows;
            if (!bullet) continue;
            var colour = ShowcaseScene.Palette[i / 2 % ShowcaseScene.Palette.Length];
            block.SetColor(Material.ColorProperty, new Color(colour.R, colour.G, colour.B, 0.8f));
            renderer.SetPropertyBlock(block);
        }
    }
}
