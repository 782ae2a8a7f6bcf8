/*
 * Drives HttpConnectivityProbe to its online or offline verdict in two ways. Some tests give it a
 * FakeHandler, which records the request, runs the scripted answer and wraps the response body so
 * that any read leaves a mark; they await the probe first and inspect those records afterwards.
 * The others go through real loopback sockets, with a running server, a scripted redirect or a
 * port just closed, so the probe's own transport is exercised too. One test needs neither, because
 * the constructor itself refuses the address.
 */
using System.Net;
using System.Net.Sockets;
using VoxelVolley.Game.Tests.Backend;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Connectivity;

namespace VoxelVolley.Game.Tests.LiveOps.VevezIziz;

/// <summary>The connectivity probe: only a "204 No Content" to one plain GET is online.</summary>
public sealed class ConnectivityProbeTests
{
    /// <summary>
    /// Goes only to probes built on a FakeHandler, which answers in memory, so this host name is
    /// never looked up.
    /// </summary>
    private static readonly Uri ProbeAddress = new("https://probe.test/generate_204");

    /// <summary>
    /// Each row gives whether the machine is reachable, the status, the Location header or null,
    /// the body, and the expected verdict. Other 2xx codes are offline as well: 200 and 206 fail
    /// just as 404 does.
    /// </summary>
    public static TheoryData<bool, HttpStatusCode, string?, string, bool> Answers => new()
    {
        { true, HttpStatusCode.NoContent, null, "", true },
        { true, HttpStatusCode.OK, null, "", false },
        // A captive portal's page quoting the status it was asked for is still a page.
        { true, HttpStatusCode.OK, null, "204 No Content", false },
        { true, HttpStatusCode.Found, "https://probe.test/generate_204?after=login", "", false },
        { true, HttpStatusCode.MovedPermanently, "https://portal.test/", "", false },
        { true, HttpStatusCode.TemporaryRedirect, "https://probe.test/generate_204", "", false },
        { true, HttpStatusCode.NotFound, null, "", false },
        { true, HttpStatusCode.ServiceUnavailable, null, "", false },
        { true, HttpStatusCode.PartialContent, null, "", false },
        // No network interface up: nothing is sent, whatever would have answered.
        { false, HttpStatusCode.NoContent, null, "", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Only_a_204_on_a_reachable_machine_is_online(bool reachable, HttpStatusCode status, string? location, string body, bool online)
    {
        var handler = new FakeHandler((_, _) =>
        {
            var response = new HttpResponseMessage(status) { Content = new StringContent(body) };
            // Uri refuses null, so the header is set only for the redirect rows.
            if (location is not null) response.Headers.Location = new Uri(location);
            return Task.FromResult(response);
        });
        using var probe = new HttpConnectivityProbe(ProbeAddress, () => reachable, handler);

        Assert.Equal(online, await probe.IsOnlineAsync());
        // One request even for the redirect rows shows that the probe neither retries nor chases
        // the Location itself.
        Assert.Equal(reachable ? 1 : 0, handler.Requests.Count);
        // HttpClient buffers a body by default, which would pass through WatchedContent and set
        // this flag, so the verdict has to be reached from the headers alone.
        Assert.False(handler.BodyRead);
    }

    [Fact]
    public async Task The_request_is_one_plain_get_of_the_address_that_says_nothing_about_the_player()
    {
        var handler = new FakeHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NoContent)));
        using var probe = new HttpConnectivityProbe(ProbeAddress, () => true, handler);

        await probe.IsOnlineAsync();

        var request = Assert.Single(handler.Requests);
        Assert.Equal(HttpMethod.Get, request.Method);
        Assert.Equal(ProbeAddress, request.Uri);
        // The handler sees the request after any client-wide default headers are merged in, so a
        // User-Agent or cookie added there would show up here.
        Assert.Empty(request.Headers);
        Assert.False(request.HadContent);
    }

    [Fact]
    public async Task A_request_unanswered_for_three_seconds_is_offline()
    {
        // The probe's timeout runs on this clock, which the test moves by hand, so three seconds
        // pass without real waiting.
        var time = new SteppedTimeProvider();
        var handler = new FakeHandler(async (_, token) =>
        {
            // Only the token can end this wait; the return below is there to give the lambda its
            // type.
            await Task.Delay(Timeout.Infinite, token);
            return new HttpResponseMessage(HttpStatusCode.NoContent);
        });
        using var probe = new HttpConnectivityProbe(ProbeAddress, () => true, handler, time);

        var look = probe.IsOnlineAsync();
        // The clock may move only once the request has reached the handler, otherwise the time
        // could run out before there is anything to cancel.
        await handler.FirstRequest;
        // 2.9 s leaves the look pending and the next 0.1 s brings it to exactly 3.0 s, so the
        // limit itself already counts as too late.
        time.Advance(TimeSpan.FromSeconds(2.9));
        Assert.False(look.IsCompleted);
        time.Advance(TimeSpan.FromSeconds(0.1));

        // These 30 seconds are real time: a timeout that never fires fails the test instead of
        // hanging it.
        Assert.False(await look.WaitAsync(TimeSpan.FromSeconds(30)));
        // The cancellation must arrive at the handler, so the request is given up and not merely
        // ignored.
        Assert.True(handler.Cancelled);
    }

    [Fact]
    public async Task A_failing_connection_is_offline()
    {
        // The lambda throws directly, but FakeHandler.SendAsync is async, so the probe meets it as
        // a failed send and must turn it into false.
        var handler = new FakeHandler((_, _) => throw new HttpRequestException("Connection refused"));
        using var probe = new HttpConnectivityProbe(ProbeAddress, () => true, handler);

        Assert.False(await probe.IsOnlineAsync());
    }

    /// <summary>
    /// The refusal comes from the constructor, before anything is sent. Plain http is still
    /// accepted for loopback, which the closed-port test relies on.
    /// </summary>
    [Theory]
    [InlineData("http://probe.test/generate_204")]
    [InlineData("ftp://probe.test/generate_204")]
    public void A_plain_address_off_this_machine_is_refused(string address) =>
        Assert.Throws<ArgumentException>(() => new HttpConnectivityProbe(new Uri(address)));

    [Theory]
    [InlineData("connectivity", true)]
    [InlineData("healthcheck", false)]
    [InlineData("no-such-route", false)]
    public async Task Our_server_on_loopback_is_online_only_at_its_connectivity_route(string path, bool online)
    {
        using var server = new ServerFixture();
        // A first answer of a server just started can take longer than the probe's own three seconds on a loaded machine.
        using var probe = new HttpConnectivityProbe(new Uri(server.Host.Address, path), () => true, timeout: TimeSpan.FromSeconds(60));

        Assert.Equal(online, await probe.IsOnlineAsync());
    }

    [Fact]
    public async Task A_redirect_to_a_204_on_loopback_is_not_followed()
    {
        using var server = new ScriptedHttpServer();
        // The redirect leads to a genuine 204, so a probe that followed it would wrongly report
        // online.
        server.Answer = request => request.Path == "/probe" ? new Answer(302, "", "text/plain", "/no-content") : new Answer(204, "", "text/plain");
        using var probe = new HttpConnectivityProbe(new Uri(server.Address, "probe"), () => true, timeout: TimeSpan.FromSeconds(60));

        Assert.False(await probe.IsOnlineAsync());
        // A followed redirect would add "/no-content" as a second entry.
        lock (server.Requests) Assert.Equal(["/probe"], server.Requests.Select(r => r.Path));
    }

    [Fact]
    public async Task A_closed_port_on_loopback_is_offline()
    {
        // Port 0 lets the system pick a free port. It is read while the listener runs, and
        // stopping the listener leaves an address where nothing accepts connections.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var probe = new HttpConnectivityProbe(new Uri($"http://127.0.0.1:{port}/connectivity"), () => true, timeout: TimeSpan.FromSeconds(60));

        Assert.False(await probe.IsOnlineAsync());
    }

    private sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        /// <summary>
        /// Continuations run asynchronously so that a test awaiting FirstRequest does not resume
        /// inside SendAsync, before the answer has begun.
        /// </summary>
        private readonly TaskCompletionSource _first = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public List<SentRequest> Requests { get; } = new();

        public Task FirstRequest => _first.Task;

        public bool Cancelled { get; private set; }

        public bool BodyRead { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Copies what the tests need at once, since the sender may dispose the request
            // afterwards.
            lock (Requests) Requests.Add(new SentRequest(request.Method, request.RequestUri!, request.Headers.Select(h => h.Key).ToList(), request.Content is not null));
            // The Try form lets a second request pass without an exception; the count in Requests
            // reveals it instead.
            _first.TrySetResult();
            try
            {
                var response = await answer(request, cancellationToken);
                if (response.Content is { } content) response.Content = new WatchedContent(content, () => BodyRead = true);
                return response;
            }
            catch (OperationCanceledException)
            {
                Cancelled = true;
                // Rethrown so that the probe sees the cancellation as it would from a real
                // transport.
                throw;
            }
        }
    }

    private sealed record SentRequest(HttpMethod Method, Uri Uri, List<string> Headers, bool HadContent);

    /// <summary>A body that tells when anything reads it.</summary>
    private sealed class WatchedContent(HttpContent inner, Action read) : HttpContent
    {
        /// <summary>
        /// Reached when the body is copied or buffered; the method below covers a reader that asks
        /// for a stream.
        /// </summary>
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            read();
            await inner.CopyToAsync(stream);
        }

        protected override Task<Stream> CreateContentReadStreamAsync()
        {
            read();
            return inner.ReadAsStreamAsync();
        }

        /// <summary>
        /// Asking for the length does not count as reading. An unknown length becomes -1 and
        /// returns false, while an empty body gives 0 and returns true.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = inner.Headers.ContentLength ?? -1;
            return length >= 0;
        }
    }
}
