/*
 * Stands in for a remote content host so that downloads run over real HTTP within one machine. The
 * constructor binds a port and starts one background thread, which takes requests and answers them
 * one after another. Tests meanwhile add bodies under a lock and read the two counters atomically.
 * Dispose stops the listener, and that in turn ends the thread.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace VoxelVolley.Game.Tests.Level.Catalog;

/// <summary>An HTTP server on 127.0.0.1 with a free port, serving fixed bodies by path; it counts the requests and the answers sent.</summary>
public sealed class LoopbackContentServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keys are case-sensitive paths without a leading slash, the form Serve looks up after
    /// trimming the request path.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly Thread _thread;
    private int _requests;
    private int _answers;

    public LoopbackContentServer()
    {
        // HttpListener needs a definite port in its prefix. Binding to port 0 makes the system
        // pick a free one, and the probe is stopped before the listener takes that port over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true, Name = "loopback content" };
        _thread.Start();
    }

    public string BaseUrl { get; }

    public int RequestCount => Volatile.Read(ref _requests);

    /// <summary>Requests answered in full (the body sent and the response closed).</summary>
    public int AnswerCount => Volatile.Read(ref _answers);

    public void Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    public void Put(string path, byte[] body)
    {
        lock (_files) _files[path] = body;
    }

    public void Dispose()
    {
        // Stopping the listener makes the waiting GetContext throw, which Serve takes as its
        // signal to return. The join then waits at most five seconds.
        _listener.Stop();
        _listener.Close();
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Counted before the lookup, so a request answered with 404 counts too.
            Interlocked.Increment(ref _requests);
            byte[]? body;
            lock (_files) _files.TryGetValue(context.Request.Url!.AbsolutePath.TrimStart('/'), out body);
            try
            {
                context.Response.StatusCode = body is null ? 404 : 200;
                if (body is not null)
                {
                    context.Response.ContentLength64 = body.Length;
                    context.Response.OutputStream.Write(body);
                }

                context.Response.Close();
                // Reached only after the response was closed. A client that breaks off adds to the
                // requests but not to the answers.
                Interlocked.Increment(ref _answers);
            }
            catch (Exception e) when (e is HttpListenerException or IOException)
            {
                // The client went away; nothing to answer.
            }
        }
    }
}
