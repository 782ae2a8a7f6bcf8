namespace VoxelVolley.Engine.Tests.Support;

/// <summary>A headless host per test, with its own log lines captured so tests can assert on what was reported.</summary>
public class EngineFixture : IDisposable
{
    private readonly Action<LogEntry> _capture;

    public EngineFixture()
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost();
        _capture = entry =>
        {
            lock (Logged) Logged.Add(entry);
        };
        Host.Runtime.MessageLogged += _capture;
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public List<LogEntry> Logged { get; } = new();

    public void Dispose()
    {
        Host.Runtime.MessageLogged -= _capture;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
