/*
 * Checks that static entry points such as Time, Log and GameRandom, and values held in
 * RuntimeValue, resolve to the current runtime. Creating or stepping a host makes its runtime
 * current and MakeCurrent does so by hand, so the order of these calls decides which game each
 * following line reaches.
 */
namespace VoxelVolley.Engine.Tests.Core;

/// <summary>Two hosts in one process, stepped in turn on one thread: each frame and each line of code between frames sees its own game.</summary>
public sealed class TwoRuntimesTests
{
    private sealed class FrameReader : Behaviour
    {
        /// <summary>
        /// Holds the frame number seen inside each Update, so a step that ran under the other
        /// host's clock would show as a wrong entry.
        /// </summary>
        public readonly List<int> Frames = new();

        protected internal override void Update() => Frames.Add(Time.FrameCount);
    }

    [Fact]
    public void Hosts_stepped_in_turn_each_read_their_own_clock_and_survive_the_other_being_disposed()
    {
        using var first = new HeadlessHost();
        var firstReader = new GameObject("first").AddComponent<FrameReader>();
        var firstLog = new List<LogEntry>();
        first.Runtime.MessageLogged += firstLog.Add;
        // Declared without using because the test disposes it halfway, while the first host still
        // has frames to run.
        var second = new HeadlessHost();
        var secondReader = new GameObject("second").AddComponent<FrameReader>();

        first.Step(3);
        Assert.Equal(3, Time.FrameCount);
        second.Step();
        Assert.Equal(1, Time.FrameCount);
        first.Step(2);
        Assert.Same(first.Runtime, EngineRuntime.Current);
        second.Dispose();
        first.Step(2);

        // Steps of 3, 2 and 2 make seven frames, unbroken by the second host's own step or its
        // disposal.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], firstReader.Frames);
        Assert.Equal([1], secondReader.Frames);
        Assert.Same(first.Runtime, EngineRuntime.Current);
        Assert.Empty(firstLog);
    }

    [Fact]
    public void Each_runtime_has_its_own_log_listeners_and_random_source()
    {
        // Both hosts get the same seed, so the first draw from each must match. With one shared
        // source, the later draw would be the second in the sequence.
        using var first = new HeadlessHost(new RuntimeOptions { Random = new SystemRandomSource(1) });
        var firstLog = new List<string>();
        first.Runtime.MessageLogged += entry => firstLog.Add(entry.Message);
        using var second = new HeadlessHost(new RuntimeOptions { Random = new SystemRandomSource(1) });
        var secondLog = new List<string>();
        second.Runtime.MessageLogged += entry => secondLog.Add(entry.Message);

        Log.Warning("to the second");
        var secondDraw = GameRandom.Range(0, 1_000_000);
        first.Runtime.MakeCurrent();
        Log.Warning("to the first");
        var firstDraw = GameRandom.Range(0, 1_000_000);

        Assert.Equal(["to the first"], firstLog);
        Assert.Equal(["to the second"], secondLog);
        Assert.Equal(firstDraw, secondDraw);
    }

    [Fact]
    public void Runtime_locals_are_kept_apart_and_outside_any_runtime_per_thread()
    {
        var counter = new RuntimeValue<int>(10);
        using var first = new HeadlessHost();
        // The first host is current, so only its copy goes from 10 to 11, and the second host
        // below starts from 10 again.
        counter.Value++;
        using var second = new HeadlessHost();
        Assert.Equal(10, counter.Value);
        counter.Value = 40;
        first.Runtime.MakeCurrent();
        Assert.Equal(11, counter.Value);

        var elsewhere = 0;
        // The new thread has no current runtime, so it sees the initial 10 and neither host's 11
        // or 40.
        var thread = new Thread(() => elsewhere = counter.Value);
        thread.Start();
        thread.Join();
        Assert.Equal(10, elsewhere);
    }
}
