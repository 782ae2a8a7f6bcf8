using VoxelVolley.Engine;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>A headless host per test with the log captured; tests run one at a time (see xunit.runner.json).</summary>
public class GameFixture : IDisposable
{
    private readonly Action<LogEntry> _capture;

    public GameFixture()
    {
        Log.ConsoleEnabled = false;
        Clock = new ManualWallClock(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        Host = new HeadlessHost(new RuntimeOptions { WallClock = Clock });
        _capture = entry =>
        {
            lock (Logged) Logged.Add(entry);
        };
        Log.MessageLogged += _capture;
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public ManualWallClock Clock { get; }

    public List<LogEntry> Logged { get; } = new();

    public void Dispose()
    {
        Log.MessageLogged -= _capture;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
