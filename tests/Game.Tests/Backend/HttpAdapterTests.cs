/*
 * Runs the game's two web request adapters, one for Nakama and one for Satori, against a scripted
 * local HTTP server. A test sets the server's answer, sends a request through the host, and then
 * checks either the exception that comes out or the request the server recorded. The retry helper
 * in HiroController is tested alongside, because it must agree with the adapters on which failed
 * answers are worth another try. The answer has to be set before the request goes out.
 */
using System.IO.Compression;
using System.Text;
using Nakama;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>The game's HTTP transport: how answers map to errors, which count as transient, how requests are built, and when a stalled one gives up.</summary>
[CasesApart]
public sealed class HttpAdapterTests : IDisposable
{
    private readonly HostFixture _game = new();
    private readonly ScriptedHttpServer _server = new();

    public void Dispose()
    {
        // The server goes first, while the host that ran the requests is still alive.
        _server.Dispose();
        _game.Dispose();
    }

    /// <summary>Answer, then the error it maps to: HTTP status, gRPC code, message, and whether it is transient (for the clients and for the retry helper alike).</summary>
    public static TheoryData<string, int, string, string, long, int, bool> Answers => new()
    {
        { "500 with a text body", 500, "Internal", "text/plain", 500, -1, true },
        { "502", 502, "Bad gateway", "text/plain", 502, -1, true },
        { "503 with a JSON body", 503, "{\"code\":14,\"message\":\"busy\"}", "application/json", 503, -1, true },
        { "504", 504, "", "text/plain", 504, -1, true },
        { "501", 501, "", "text/plain", 501, -1, false },
        { "404 as a proxy's HTML page", 404, "<html><body>Not Found</body></html>", "text/html", 404, -1, false },
        { "401 as a proxy's HTML page", 401, "<html>Unauthorized</html>", "text/html", 401, -1, false },
        { "400 with an empty body", 400, "", "application/json", 400, -1, false },
        { "404 with a JSON body", 404, "{\"code\":5,\"message\":\"Not found\"}", "application/json", 404, 5, false },
        { "400 whose code is a string of digits", 400, "{\"code\":\"12\",\"message\":\"m\"}", "application/json", 400, 12, false },
        { "400 whose code is not a number", 400, "{\"code\":\"abc\",\"message\":\"m\"}", "application/json", 400, -1, false },
        { "409 version conflict", 409, "{\"code\":10,\"message\":\"Storage write rejected - version check failed.\"}", "application/json", 409, 10, false },
    };

    /// <summary>
    /// Of the server errors, 500, 502, 503 and 504 are transient and 501 is not. The gRPC code
    /// comes from a JSON body's "code", also when that is a string of digits ("12" gives 12), and
    /// is -1 when the body has no usable number. For the 503 it stays -1 although the body carries
    /// 14.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void An_error_answer_maps_to_its_status_code_and_transience(string answer, int status, string body, string type, long expectedStatus, int expectedGrpc, bool transient)
    {
        // The delegate ignores the request and so gives the same answer to both adapters.
        _server.Answer = _ => new Answer(status, body, type);
        var nakama = Assert.Throws<ApiResponseException>(() => Send(new NakamaWebRequestAdapter(false, false)));
        var liveOps = Assert.Throws<LiveOpsResponseException>(() => Send(new SatoriWebRequestAdapter(false, false)));

        // Assert.True is used here for its message: it names the row that failed.
        Assert.True(expectedStatus == nakama.StatusCode, answer);
        Assert.Equal(expectedGrpc, nakama.GrpcStatusCode);
        Assert.Equal((expectedStatus, expectedGrpc), (liveOps.StatusCode, liveOps.GrpcStatusCode));
        // Transience can be asked for in several ways: the static method, each adapter's delegate
        // and the retry helper. They must give one verdict, or a failure would be retried in one
        // layer and given up in another.
        Assert.Equal(transient, NakamaWebRequestAdapter.IsTransient(nakama));
        Assert.Equal(transient, new NakamaWebRequestAdapter(false, false).TransientExceptionDelegate(nakama));
        Assert.Equal(transient, new SatoriWebRequestAdapter(false, false).TransientExceptionDelegate(liveOps));
        Assert.Equal(transient, HiroController.IsTransientFailure(nakama));
    }

    [Fact]
    public void The_error_body_gives_the_message_and_its_error_details()
    {
        _server.Answer = _ => new Answer(409, "{\"code\":10,\"message\":\"stale\",\"error\":{\"reason\":\"version\"}}", "application/json");
        var conflict = Assert.Throws<ApiResponseException>(() => Send(new NakamaWebRequestAdapter(false, false)));
        Assert.Equal("stale", conflict.Message);
        // The fields of an "error" object are stored in Data under their own names as raw JSON,
        // which is why the expected value still has its quotes. An "error" that is a plain string
        // is stored under "error" without quotes.
        Assert.Equal("\"version\"", conflict.Data["reason"]);
        _server.Answer = _ => new Answer(400, "{\"code\":3,\"message\":\"bad\",\"error\":\"bad key\"}", "application/json");
        Assert.Equal("bad key", Assert.Throws<ApiResponseException>(() => Send(new NakamaWebRequestAdapter(false, false))).Data["error"]);
    }

    [Fact]
    public void No_answer_at_all_is_status_minus_one_and_transient()
    {
        var closed = _server.Address;
        // Closing the server leaves an address where nobody listens. Dispose runs again at the end
        // of the test, so the server has to accept a second call.
        _server.Dispose();
        var failure = Assert.Throws<ApiResponseException>(() => Send(new NakamaWebRequestAdapter(false, false), closed));
        Assert.Equal(-1, failure.StatusCode);
        Assert.True(HiroController.IsTransientFailure(failure));
    }

    [Fact]
    public void A_request_with_no_progress_gives_up_after_its_time_out_in_frames_and_the_retry_helper_tries_again()
    {
        // A null answer leaves the request hanging without a reply.
        _server.Answer = _ => null;
        var adapter = _game.Host.OnMainThread(() => new NakamaWebRequestAdapter(false, false));
        var started = _game.Host.FramesRun;
        var stalled = Assert.Throws<TimeoutException>(() => _game.Host.Await(() => adapter.SendAsync("GET", _server.Address, new Dictionary<string, string>(), null, 2)));
        var frames = _game.Host.FramesRun - started;
        // The time out of 2 seconds is counted in frames, about 120 at 60 frames a second. The
        // range leaves a little room for the frames spent on starting and finishing the request.
        Assert.InRange(frames, 119, 124);
        // The two verdicts differ on purpose here: the adapter's own check does not count a time
        // out as transient, but the retry helper does.
        Assert.False(NakamaWebRequestAdapter.IsTransient(stalled));
        Assert.True(HiroController.IsTransientFailure(stalled));
    }

    /// <summary>
    /// The limit is exclusive: 1024 bytes go out as they are and 1025 are compressed. The body is
    /// all ASCII, so its length in characters is its length in bytes.
    /// </summary>
    [Theory]
    [InlineData(1024, false)]
    [InlineData(1025, true)]
    public void Compression_gzips_bodies_over_1024_bytes_and_is_off_as_the_session_makes_its_adapters(int length, bool gzipped)
    {
        var body = Encoding.UTF8.GetBytes(new string('x', length));
        Send(new NakamaWebRequestAdapter(compressRequests: true, decompressResponses: false), body: body);
        Send(new NakamaWebRequestAdapter(compressRequests: false, decompressResponses: false), body: body);

        // Send waits for each answer, so the requests are recorded in the order sent: first the
        // compressing adapter, then the plain one.
        var compressed = _server.Requests[0];
        Assert.Equal(gzipped, compressed.Headers.TryGetValue("Content-Encoding", out var encoding) && encoding == "gzip");
        Assert.Equal(body, gzipped ? Gunzip(compressed.Body) : compressed.Body);
        var plain = _server.Requests[1];
        Assert.False(plain.Headers.ContainsKey("Content-Encoding"));
        Assert.False(plain.Headers.ContainsKey("Accept-Encoding"));
        // Send passes no headers, so this content type is the adapter's own default.
        Assert.Equal("application/json", plain.Headers["Content-Type"]);
        Assert.Equal(body, plain.Body);
    }

    /// <summary>
    /// PATCH shows the fallback: a method the adapter does not know is sent as GET and raises no
    /// error.
    /// </summary>
    [Theory]
    [InlineData("post", "POST")]
    [InlineData("Put", "PUT")]
    [InlineData("delete", "DELETE")]
    [InlineData("PATCH", "GET")]
    [InlineData("get", "GET")]
    public void Methods_are_matched_in_any_case_and_anything_else_is_sent_as_get(string method, string sent)
    {
        _game.Host.Await(() => _game.Host.OnMainThread(() => new NakamaWebRequestAdapter(false, false)).SendAsync(method, _server.Address, new Dictionary<string, string> { ["Content-Type"] = "application/json" }, null, 5));
        Assert.Equal(sent, Assert.Single(_server.Requests).Method);
    }

    [Fact]
    public void Plain_http_to_another_machine_is_refused_before_anything_is_sent_and_not_retried()
    {
        var adapter = _game.Host.OnMainThread(() => new NakamaWebRequestAdapter(false, false));
        var attempts = 0;
        // The retry limit is as high as it can be, so only the kind of failure can end the loop. A
        // single attempt therefore proves that the refusal is not treated as transient, and
        // ExecuteTask reports it as false instead of throwing.
        var succeeded = _game.Host.Await(() => HiroController.ExecuteTask(
            async () =>
            {
                // Counted before the send, so that a refused attempt is counted too.
                attempts++;
                await adapter.SendAsync("POST", new Uri("http://192.0.2.10:7350/v2/account/authenticate/device"), new Dictionary<string, string>(), [1, 2, 3], 5);
            },
            int.MaxValue));
        Assert.False(succeeded);
        Assert.Equal(1, attempts);
        // The endpoint parser keeps the same rule: plain HTTP to another machine throws, while
        // HTTPS to a remote host and plain HTTP to the loopback address are accepted.
        Assert.Throws<ArgumentException>(() => GameServerEndpoint.Parse("http://192.0.2.10:7350", "key", "key"));
        Assert.Equal("https://play.example.com/", GameServerEndpoint.Parse("https://play.example.com", "key", "key").ToString());
        Assert.Equal(7350, GameServerEndpoint.Parse("http://[::1]:7350", "key", "key").Port);
    }

    /// <summary>
    /// Sends one POST through either adapter and waits for it on the host. A failure surfaces as
    /// the adapter's own exception type, which the tests need because Assert.Throws accepts only
    /// the exact type. Without arguments it goes to the scripted server with an empty body.
    /// </summary>
    private string? Send(object adapter, Uri? address = null, byte[]? body = null)
    {
        var send = (Func<Task<string?>>)(adapter switch
        {
            NakamaWebRequestAdapter nakama => () => nakama.SendAsync("POST", address ?? _server.Address, new Dictionary<string, string>(), body ?? [], 5),
            SatoriWebRequestAdapter satori => () => satori.SendAsync("POST", address ?? _server.Address, new Dictionary<string, string>(), body ?? [], 5),
            _ => throw new ArgumentException("Not an adapter.", nameof(adapter)),
        });
        return _game.Host.Await(send);
    }

    /// <summary>
    /// Decompression throws on data that is not gzip, so a body that only carries the header would
    /// fail the test.
    /// </summary>
    private static byte[] Gunzip(byte[] bytes)
    {
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gzip.CopyTo(plain);
        return plain.ToArray();
    }
}
