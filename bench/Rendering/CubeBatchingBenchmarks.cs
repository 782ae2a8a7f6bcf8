using BenchmarkDotNet.Attributes;
using Raylib_cs;
using VoxelVolley.Desktop;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Bench;

/// <summary>
/// One whole desktop frame (engine steps, drawing, present) of the showcase's turning ball of 4,000 touching lit
/// cubes that share a mesh and a material and carry their colours in property blocks.
/// <see cref="StaticBatched"/> is the showcase as it runs: the ball merged by <see cref="StaticBatching"/> into
/// one mesh without the faces hidden between neighbours, one draw call. <see cref="OneDrawPerCube"/> draws the
/// same picture the conventional way, a raylib <c>DrawMesh</c> per cube with its matrix and colour as uniforms;
/// <see cref="Instanced"/> is the renderer drawing the separate cubes as one instanced call (every face of
/// every cube). Needs a display: run it under xvfb-run on a machine without one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CubeBatchingBenchmarks
{
    private DesktopHost? _host;
    private PerObjectDrawer? _perObject;

    [GlobalSetup(Targets = [nameof(OneDrawPerCube), nameof(Instanced)])]
    public void SetupSeparate()
    {
        Start(combine: false);
        if (_host!.Renderer.Stats.Objects != ShowcaseScene.CubeCount)
            throw new InvalidOperationException($"Expected {ShowcaseScene.CubeCount} cubes on screen, drew {_host.Renderer.Stats.Objects}.");
        _perObject = new PerObjectDrawer(CubeMesh.Create(1f));
    }

    [GlobalSetup(Target = nameof(StaticBatched))]
    public void SetupMerged()
    {
        Start(combine: true);
        if (_host!.Renderer.Stats.DrawCalls != 1)
            throw new InvalidOperationException($"Expected the merged ball in one draw call, made {_host.Renderer.Stats.DrawCalls}.");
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
    public int Instanced()
    {
        _host!.Step();
        return _host.Renderer.Stats.DrawCalls;
    }

    [Benchmark]
    public int StaticBatched()
    {
        _host!.Step();
        return _host.Renderer.Stats.DrawCalls;
    }

    private void Start(bool combine)
    {
        _host = BenchWindow.Open(() => ShowcaseScene.BuildStage(combine));
    }
}
