using System.Globalization;

namespace VoxelVolley.Server;

/// <summary>
/// The server's own log: one line per request (method, path, status, length, time) and its start and stop,
/// appended to server.log in the data folder and echoed to the console. Request and response bodies, tokens,
/// keys and device ids are never written: nothing that reaches this log is taken from a body or a header.
/// </summary>
public sealed class ServerLog : IDisposable
{
    public const string FileName = "server.log";

    private readonly object _gate = new();
    private readonly StreamWriter _file;
    private readonly bool _console;

    public ServerLog(string dataFolder, bool console)
    {
        _console = console;
        _file = new StreamWriter(new FileStream(Path.Combine(dataFolder, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(string line)
    {
        var stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + line;
        lock (_gate)
        {
            _file.WriteLine(stamped);
            if (_console) Console.Out.WriteLine(stamped);
        }
    }

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }
}
