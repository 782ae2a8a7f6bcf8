using System.Globalization;
using System.IO.Compression;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Platform.Json;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The HTTP transport of the backend clients, on the engine's request facility: each request runs in the main
/// loop, gives up when no byte has moved for its time-out (a long frame counts as at most 0.3 s), and an
/// error answer becomes the client's error type with the status, the gRPC code and the message of the
/// server's JSON error body. The log names method, path, status and length, never a body, a header or a
/// query: bodies carry device ids and tokens.
/// </summary>
public abstract class HiroWebRequestAdapter
{
    /// <summary>Request bodies longer than this are gzipped when compression is on.</summary>
    public const int CompressionThreshold = 1024;

    /// <summary>The longest a single frame adds to the idle time.</summary>
    public const float MaxIdleStep = 0.3f;

    protected readonly bool compressRequests;
    protected readonly bool decompressResponses;
    protected HiroLogger? logger;

    private readonly EngineRuntime _runtime;

    protected HiroWebRequestAdapter(bool compressRequests, bool decompressResponses)
    {
        this.compressRequests = compressRequests;
        this.decompressResponses = decompressResponses;
        _runtime = EngineRuntime.Current;
    }

    /// <summary>
    /// Sends one request and hands back the answer's text. Called from any thread (the clients continue where
    /// their awaits end), it runs on the main thread of the game that made the adapter.
    /// </summary>
    public Task<string?> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[]? body, int timeoutSec, CancellationToken? cancellationToken = null)
    {
        var token = cancellationToken ?? CancellationToken.None;
        if (_runtime.MainThread.IsMainThread) return SendWebRequestAsync(method, uri, headers, body, timeoutSec, token);
        var result = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _runtime.MainThread.Post(
            _ => SendWebRequestAsync(method, uri, headers, body, timeoutSec, token).ContinueWith(
                sent =>
                {
                    if (sent.IsCanceled) result.TrySetCanceled(token);
                    else if (sent.Exception is { } failure) result.TrySetException(failure.InnerExceptions);
                    else result.TrySetResult(sent.Result);
                },
                TaskScheduler.Default),
            null);
        return result.Task;
    }

    /// <summary>Builds, sends and watches the request once a frame until it ends, fails, is cancelled or stalls.</summary>
    public async Task<string?> SendWebRequestAsync(string method, Uri uri, IDictionary<string, string> headers, byte[]? body, int timeout, CancellationToken cancellationToken)
    {
        logger?.InfoFormat("Send: method='{0}', path='{1}', length={2}", method, uri.AbsolutePath, body?.Length ?? 0);
        using var request = CreateWebRequest(method, uri, headers, body);
        request.Send();
        ulong uploaded = 0;
        ulong downloaded = 0;
        var idle = 0f;
        while (true)
        {
            if (request.IsDone) return ProcessResponse(request);
            if (cancellationToken.IsCancellationRequested)
            {
                request.Abort();
                cancellationToken.ThrowIfCancellationRequested();
            }

            if (timeout > 0)
            {
                if (request.UploadedBytes != uploaded)
                {
                    uploaded = request.UploadedBytes;
                    idle = 0f;
                }
                else if (request.DownloadedBytes != downloaded)
                {
                    downloaded = request.DownloadedBytes;
                    idle = 0f;
                }
                else
                {
                    idle += MathF.Min(Time.UnscaledDeltaTime, MaxIdleStep);
                }

                if (idle >= timeout)
                {
                    request.Abort();
                    throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"{method} {uri.AbsolutePath} moved no data for {timeout} s."));
                }
            }

            await GameTask.NextFrame();
        }
    }

    /// <summary>The request as the facility sends it: POST and PUT with their body (gzipped above the threshold when on), DELETE without reading an answer, anything else as GET.</summary>
    public HttpTransfer CreateWebRequest(string method, Uri uri, IDictionary<string, string> headers, byte[]? body)
    {
        HttpTransfer request;
        var gzipped = false;
        if (string.Equals(method, "POST", StringComparison.OrdinalIgnoreCase) || string.Equals(method, "PUT", StringComparison.OrdinalIgnoreCase))
        {
            if (body is not null && compressRequests && body.Length > CompressionThreshold)
            {
                body = CompressDataWithGZip(body);
                gzipped = true;
            }

            request = new HttpTransfer(method.ToUpperInvariant(), uri, body, readResponse: true);
        }
        else if (string.Equals(method, "DELETE", StringComparison.OrdinalIgnoreCase))
        {
            request = new HttpTransfer("DELETE", uri, null, readResponse: false);
        }
        else
        {
            request = new HttpTransfer("GET", uri, null, readResponse: true);
        }

        if (gzipped) request.SetRequestHeader("Content-Encoding", "gzip");
        request.SetRequestHeader("Content-Type", "application/json");
        foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        if (decompressResponses)
        {
            request.SetRequestHeader("Accept-Encoding", "gzip, deflate");
            request.Decompress = true;
        }

        return request;
    }

    public static byte[] CompressDataWithGZip(byte[] data)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(data, 0, data.Length);
        return buffer.ToArray();
    }

    /// <summary>
    /// The answer's text, or the mapped error: 500 and above with the body as text; below 500 the status with
    /// the JSON body's "message", "code" and "error" details, or, for a body that is not a JSON object (a proxy's
    /// page), the status with the body and no gRPC code; no answer at all as status -1.
    /// </summary>
    public string? ProcessResponse(HttpTransfer request)
    {
        var path = request.Uri.AbsolutePath;
        switch (request.Result)
        {
            case HttpTransferResult.Success:
                var text = request.ResponseText;
                logger?.InfoFormat("Received: status=OK, path='{0}', length={1}", path, text?.Length ?? 0);
                return text;
            case HttpTransferResult.ProtocolError:
                throw ProtocolError(request, path);
            default:
                throw Error(-1, request.Error ?? "No response", -1, path);
        }
    }

    /// <summary>The client's error object for an answer of that status, content and gRPC code.</summary>
    public abstract Exception GetApiResponseException(long statusCode, string content, int grpcCode);

    private Exception ProtocolError(HttpTransfer request, string path)
    {
        var status = request.ResponseCode;
        var content = request.ResponseText ?? string.Empty;
        if (status >= 500) return Error(status, content, -1, path);
        Exception? built = null;
        try
        {
            JObject json;
            try
            {
                json = SafeJson.ParseObject(content);
            }
            catch (JsonException)
            {
                return Error(status, content, -1, path);
            }

            var message = json["message"]?.Type == JTokenType.String ? json.Value<string>("message")! : json["message"]?.ToString(Formatting.None) ?? string.Empty;
            var grpc = json["code"] is { } code ? Convert.ToInt32(((JValue)code).Value, CultureInfo.InvariantCulture) : -1;
            built = Error(status, message, grpc, path);
            switch (json["error"])
            {
                case JValue { Type: JTokenType.String } error:
                    built.Data["error"] = error.Value<string>();
                    break;
                case JObject details:
                    foreach (var property in details.Properties()) built.Data[property.Name] = property.Value.ToString(Formatting.None);
                    break;
            }

            return built;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or JsonException)
        {
            // The exception's text can quote the body; its type is enough to find the fault.
            logger?.ErrorFormat("Failed to decode error response of path='{0}': {1}", path, e.GetType().Name);
            return built ?? Error(status, content, -1, path);
        }
    }

    private Exception Error(long status, string content, int grpc, string path)
    {
        logger?.ErrorFormat("Received: status={0}, path='{1}', grpc_status={2}, length={3}", status, path, grpc, content.Length);
        return GetApiResponseException(status, content, grpc);
    }
}
