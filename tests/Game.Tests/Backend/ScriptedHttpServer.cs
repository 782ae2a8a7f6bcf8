using System.Net;
using System.Net.Sockets;
using System.Text;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>
/// A loopback HTTP server whose answers a test writes: a status, a body and its type, or no answer at all (it
/// reads the request and then stays silent). It records the requests it got: method, path, headers and body.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();

    public ScriptedHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The answer to each request; null answers nothing and holds the connection open.</summary>
    public Func<Request, Answer?> Answer { get; set; } = _ => new Answer(200, "{}", "application/json");

    public List<Request> Requests { get; } = new();

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var client in _held) client.Dispose();
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        lock (_held) _held.Add(client);
        var stream = client.GetStream();
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) return;
            head.Append((char)one[0]);
        }

        var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(line => line.Split(": ", 2)).ToDictionary(parts => parts[0], parts => parts[1], StringComparer.OrdinalIgnoreCase);
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        for (var read = 0; read < body.Length;) read += await stream.ReadAsync(body.AsMemory(read));
        var request = new Request(first[0], first[1], headers, body);
        lock (Requests) Requests.Add(request);
        if (Answer(request) is not { } answer) return;
        var bytes = Encoding.UTF8.GetBytes(answer.Body);
        var location = answer.Location is null ? string.Empty : $"Location: {answer.Location}\r\n";
        var response = $"HTTP/1.1 {answer.Status} Scripted\r\nContent-Type: {answer.ContentType}\r\n{location}Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response).Concat(bytes).ToArray());
        client.Dispose();
    }

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);
}

/// <summary>A scripted answer, with a Location header when one is given (a redirect).</summary>
internal sealed record Answer(int Status, string Body, string ContentType, string? Location = null);
