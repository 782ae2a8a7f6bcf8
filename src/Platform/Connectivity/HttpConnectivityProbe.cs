using System.Net;
using System.Net.NetworkInformation;
using VoxelVolley.Engine;

namespace VoxelVolley.Platform.Connectivity;

/// <summary>
/// Looks for the internet with one GET to an address that answers "204 No Content" and nothing else. Only that
/// answer counts: a captive portal's login page, a proxy's redirect or any other status is offline, so a
/// redirect is never followed and no body is ever read. The request carries nothing about the player (no
/// cookies, no identifiers, no agent name) and gives up after <see cref="DefaultTimeout"/>. A machine whose
/// network interfaces are all down is offline without a request.
/// </summary>
public sealed class HttpConnectivityProbe : IConnectivityProbe, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    private readonly HttpClient _client;
    private readonly Func<bool> _isNetworkAvailable;
    private readonly TimeProvider _time;

    /// <param name="address">The probe address: https, or plain http to this machine only.</param>
    /// <param name="isNetworkAvailable">Whether any network interface is up; the system's answer when null.</param>
    /// <param name="handler">The HTTP handler; one that follows no redirect and keeps no cookie when null.</param>
    /// <param name="time">The clock of the time-out; the system's when null.</param>
    /// <exception cref="ArgumentException">The address is not absolute, or plain http to another machine.</exception>
    public HttpConnectivityProbe(Uri address, Func<bool>? isNetworkAvailable = null, HttpMessageHandler? handler = null, TimeProvider? time = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!HttpTransfer.IsSecureOrLoopback(address)) throw new ArgumentException($"The connectivity probe needs an https address (plain http only to this machine): \"{address}\".", nameof(address));
        Address = address;
        Timeout = timeout ?? DefaultTimeout;
        _isNetworkAvailable = isNetworkAvailable ?? NetworkInterface.GetIsNetworkAvailable;
        _time = time ?? TimeProvider.System;
        _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false, UseProxy = true }, disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public Uri Address { get; }

    public TimeSpan Timeout { get; }

    public async Task<bool> IsOnlineAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            if (!_isNetworkAvailable()) return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }

        using var timeout = new CancellationTokenSource(Timeout, _time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancellationToken);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Address);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            return response.StatusCode == HttpStatusCode.NoContent;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return false;
        }
    }

    public void Dispose() => _client.Dispose();
}
