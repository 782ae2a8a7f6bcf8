using BenchmarkDotNet.Attributes;
using VoxelVolley.Desktop;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Bench;

/// <summary>
/// The renderer's per-frame preparation of one camera pass (gathering what it draws, culling, sorting) for the
/// showcase's ball of 4,000 cubes kept as separate renderers (one mesh and material, colours in property blocks),
/// in a 540 x 960 window. <see cref="BallTurned"/> comes after an engine frame that turned the ball (every cube
/// moved); <see cref="NothingMoved"/> after a frame in which nothing changed. Needs a display: run it under
/// xvfb-run on a machine without one.
/// </summary>
[Config(typeof(MainThreadConfig))]
[MemoryDiagnoser]
public class GatherBenchmarks
{
    private DesktopHost _host = null!;
    private Camera _camera = null!;
    private Spinner _spinner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchWindow.Open(() => ShowcaseScene.BuildStage(combine: false));
        _camera = Camera.Main!;
        _spinner = GameObject.Find("Ball")!.GetComponent<Spinner>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(BallTurned))]
    public void TurnBall()
    {
        _spinner.Enabled = true;
        _host.Runtime.RunFrame(1.0 / 60.0);
    }

    [IterationSetup(Target = nameof(NothingMoved))]
    public void KeepStill()
    {
        _spinner.Enabled = false;
        _host.Runtime.RunFrame(1.0 / 60.0);
        _host.Renderer.PrepareCamera(_camera, _host.Runtime);
    }

    [Benchmark]
    public void BallTurned() => _host.Renderer.PrepareCamera(_camera, _host.Runtime);

    [Benchmark]
    public void NothingMoved() => _host.Renderer.PrepareCamera(_camera, _host.Runtime);
}
