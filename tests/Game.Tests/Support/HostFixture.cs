using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Tests.Support;

using Platform = VoxelVolley.Game.App.Platform;

/// <summary>
/// A bare headless host per test, for code that needs an engine runtime but none of the game's managers; it runs
/// on the headless platform, its wall clock is stepped by hand and its own log lines are captured.
/// </summary>
public class HostFixture : IDisposable
{
    private readonly Action<LogEntry> _capture;

    public HostFixture()
        : this(static (clock, listen) =>
        {
            var host = new HeadlessHost(new RuntimeOptions { WallClock = clock });
            listen(host.Runtime);
            PlatformServices.Install(host.Runtime, Platform.Headless with { Clock = clock });
            return host;
        })
    {
    }

    /// <param name="start">Makes the host over the fixture's clock and calls the listener with its runtime before anything runs on it.</param>
    protected HostFixture(Func<ManualWallClock, Action<EngineRuntime>, HeadlessHost> start)
    {
        Log.ConsoleEnabled = false;
        Clock = new ManualWallClock(DefaultStart);
        _capture = entry =>
        {
            lock (Logged) Logged.Add(entry);
        };
        Host = start(Clock, runtime => runtime.MessageLogged += _capture);
    }

    /// <summary>The wall-clock time every fixture starts at.</summary>
    public static DateTime DefaultStart { get; } = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public ManualWallClock Clock { get; }

    /// <summary>The log lines written while this test's runtime was current.</summary>
    public List<LogEntry> Logged { get; } = new();

    public void Dispose()
    {
        Host.Runtime.MessageLogged -= _capture;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
