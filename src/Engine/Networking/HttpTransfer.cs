using System.Net;
using System.Net.Sockets;
using System.Text;

namespace VoxelVolley.Engine;

/// <summary>
/// The engine's HTTP request facility: one request, started once, then watched from the main loop through its
/// state (done, result, status, the bytes moved so far) instead of awaited, so a caller can give up on a
/// stalled transfer by its progress. The transfer itself runs on the thread pool; every member may be read
/// from any thread. A request without a response reader (a plain DELETE) does not read the answer's body.
/// </summary>
public sealed class HttpTransfer : IDisposable
{
    private static readonly HttpClient PlainClient = NewClient(DecompressionMethods.None);
    private static readonly HttpClient DecompressingClient = NewClient(DecompressionMethods.GZip | DecompressionMethods.Deflate);

    private readonly CancellationTokenSource _abort = new();
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private long _uploaded;
    private long _downloaded;
    private int _result;
    private byte[]? _response;
    private Task? _running;

    public HttpTransfer(string method, Uri uri, byte[]? upload, bool readResponse)
    {
        Method = method;
        Uri = uri;
        Upload = upload;
        ReadsResponse = readResponse;
    }

    public string Method { get; }

    public Uri Uri { get; }

    public byte[]? Upload { get; }

    public bool ReadsResponse { get; }

    /// <summary>Lets the answer come compressed (gzip or deflate) and unpacks it.</summary>
    public bool Decompress { get; set; }

    public bool IsDone => Result != HttpTransferResult.InProgress;

    public HttpTransferResult Result => (HttpTransferResult)Volatile.Read(ref _result);

    /// <summary>The answer's HTTP status; 0 before one arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, for a transfer that did not succeed; null otherwise.</summary>
    public string? Error { get; private set; }

    public ulong UploadedBytes => (ulong)Interlocked.Read(ref _uploaded);

    public ulong DownloadedBytes => (ulong)Interlocked.Read(ref _downloaded);

    /// <summary>Whether plain HTTP may go to this address: only to this machine; anything else needs HTTPS.</summary>
    public static bool IsSecureOrLoopback(Uri uri)
    {
        if (!uri.IsAbsoluteUri) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address);
    }

    /// <summary>Sets a request header; a later value of the same name replaces an earlier one.</summary>
    public void SetRequestHeader(string name, string value)
    {
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>The answer's body as UTF-8 text; null without a response reader or before the transfer ended.</summary>
    public string? ResponseText => _response is null ? null : Encoding.UTF8.GetString(_response);

    /// <summary>Starts the transfer. Refuses plain HTTP to another machine, where anyone on the way could read or change it.</summary>
    public void Send()
    {
        if (_running is not null) throw new InvalidOperationException("A transfer is sent once.");
        if (!IsSecureOrLoopback(Uri)) throw new InvalidOperationException($"Refused to send to {Uri.Scheme}://{Uri.Authority}: plain HTTP goes only to this machine; use HTTPS.");
        _running = Task.Run(RunAsync);
    }

    /// <summary>Stops the transfer; it ends as <see cref="HttpTransferResult.Aborted"/> unless it had ended already.</summary>
    public void Abort()
    {
        Finish(HttpTransferResult.Aborted, "Request aborted");
        _abort.Cancel();
    }

    public void Dispose()
    {
        Abort();
        _abort.Dispose();
    }

    private static HttpClient NewClient(DecompressionMethods decompression) => new(new SocketsHttpHandler
    {
        AutomaticDecompression = decompression,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private async Task RunAsync()
    {
        var token = _abort.Token;
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(Method), Uri);
            if (Upload is not null) request.Content = new CountingContent(Upload, this);
            foreach (var (name, value) in _headers)
            {
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    request.Content ??= new ByteArrayContent(Array.Empty<byte>());
                    request.Content.Headers.Remove(name);
                    request.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }

            var client = Decompress ? DecompressingClient : PlainClient;
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            ResponseCode = (long)response.StatusCode;
            if (ReadsResponse)
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                using var body = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    body.Write(buffer, 0, read);
                    Interlocked.Add(ref _downloaded, read);
                }

                _response = body.ToArray();
            }

            Finish(response.IsSuccessStatusCode ? HttpTransferResult.Success : HttpTransferResult.ProtocolError, response.IsSuccessStatusCode ? null : $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            Finish(HttpTransferResult.Aborted, "Request aborted");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException)
        {
            Finish(ResponseCode == 0 ? HttpTransferResult.ConnectionError : HttpTransferResult.DataProcessingError, e.Message);
        }
        catch (InvalidDataException e)
        {
            Finish(HttpTransferResult.DataProcessingError, e.Message);
        }
    }

    // The error is in place before the result says done, so a reader that sees the end sees why.
    private void Finish(HttpTransferResult result, string? error)
    {
        lock (_abort)
        {
            if (Result != HttpTransferResult.InProgress) return;
            Error = error;
            Volatile.Write(ref _result, (int)result);
        }
    }

    /// <summary>A request body that counts what has gone out, so a stalled upload shows as no progress.</summary>
    private sealed class CountingContent(byte[] bytes, HttpTransfer owner) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            const int Chunk = 16 * 1024;
            for (var offset = 0; offset < bytes.Length; offset += Chunk)
            {
                var count = Math.Min(Chunk, bytes.Length - offset);
                await stream.WriteAsync(bytes.AsMemory(offset, count)).ConfigureAwait(false);
                Interlocked.Add(ref owner._uploaded, count);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = bytes.Length;
            return true;
        }
    }
}
