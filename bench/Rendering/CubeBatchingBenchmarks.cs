using BenchmarkDotNet.Attributes;
using Raylib_cs;
using VoxelVolley.Desktop;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Bench;

/// <summary>
/// One whole desktop frame (engine steps, drawing, present) of the showcase's turning ball of 4,000 lit cubes
/// that share a mesh and a material and carry their colours in property blocks. <see cref="Batched"/> is the
/// renderer as it runs (one instanced call); <see cref="OneDrawPerCube"/> draws the same picture the
/// conventional way, a raylib <c>DrawMesh</c> per cube with its matrix and colour as uniforms;
/// <see cref="RendererUnbatched"/> is the renderer with batching switched off (a call per cube, but its
/// state changes are already minimal). Needs a display: run it under xvfb-run on a machine without one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CubeBatchingBenchmarks
{
    private DesktopHost? _host;
    private PerObjectDrawer? _perObject;

    [GlobalSetup]
    public void Setup()
    {
        _host = new DesktopHost(new DesktopHostOptions { EnableAudio = false, FixedDeltaTime = 1f / 60f, TargetFrameRate = -1, Resizable = false });
        _host.Runtime.Scenes.Register("Cubes", static _ => ShowcaseScene.BuildStage());
        _host.Runtime.Scenes.LoadScene("Cubes");
        _host.Step(3);
        if (_host.Renderer.Stats.Objects != ShowcaseScene.CubeCount)
            throw new InvalidOperationException($"Expected {ShowcaseScene.CubeCount} cubes on screen, drew {_host.Renderer.Stats.Objects}.");
        _perObject = new PerObjectDrawer(CubeMesh.Create(0.9f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _perObject?.Dispose();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void OneDrawPerCube()
    {
        _host!.Runtime.RunFrame(1.0 / 60.0);
        Raylib.BeginDrawing();
        _perObject!.Draw(_host.Runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
    }

    [Benchmark]
    public int RendererUnbatched()
    {
        _host!.Renderer.Batching = false;
        _host.Step();
        return _host.Renderer.Stats.DrawCalls;
    }

    [Benchmark]
    public int Batched()
    {
        _host!.Renderer.Batching = true;
        _host.Step();
        return _host.Renderer.Stats.DrawCalls;
    }
}
