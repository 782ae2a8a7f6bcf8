using BenchmarkDotNet.Attributes;
using VoxelVolley.Engine;

namespace VoxelVolley.Bench.Engine;

/// <summary>One headless frame of a busy scene: many updating components and many running tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [Params(10_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        for (var i = 0; i < Behaviours; i++) new GameObject("spinner").AddComponent<Spinner>();
        for (var i = 0; i < Tweens; i++)
        {
            var target = new GameObject("tweened").Transform;
            // Endless yoyo so the tween count stays constant however many frames the benchmark runs.
            target.LocalMoveTo(new System.Numerics.Vector3(1f, 2f, 3f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        // Let every Start run and every tween begin before measuring.
        _host.Step(3);
    }

    [Benchmark]
    public void OneFrame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update() => _angle += Time.DeltaTime * 90f;
    }
}
