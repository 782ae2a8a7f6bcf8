using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Platform.Json;

namespace VoxelVolley.Platform.LiveOps;

/// <summary>
/// Our client of the live-ops service: identity sign-in with default and custom properties, refresh, the
/// identity's properties (list, update with recompute), experiments, flags, events and identity deletion. Every
/// request goes through the adapter it is given. With automatic refresh on, a session within five minutes of
/// its expiry is renewed in place before a call, and <see cref="ReceivedSessionUpdated"/> tells the owner to
/// keep the new tokens. Continuations stay on the caller's context (the main thread in the game).
/// </summary>
public sealed class LiveOpsClient
{
    /// <summary>How long before its expiry a session is renewed.</summary>
    public static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

    private readonly Uri _base;
    private readonly string _basicAuth;
    private readonly Func<DateTime> _utcNow;

    public LiveOpsClient(string scheme, string host, int port, string apiKey, ILiveOpsHttpAdapter adapter, bool autoRefreshSession = true, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        _base = new UriBuilder(scheme, host, port).Uri;
        _basicAuth = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(apiKey + ":"));
        Adapter = adapter;
        AutoRefreshSession = autoRefreshSession;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Raised with the session each time the client renewed it by itself.</summary>
    public event Action<LiveOpsSession>? ReceivedSessionUpdated;

    public ILiveOpsHttpAdapter Adapter { get; }

    public bool AutoRefreshSession { get; }

    /// <summary>The client's own retries of transient failures; the backend session sets none, its retry helper decides.</summary>
    public LiveOpsRetryConfiguration GlobalRetryConfiguration { get; set; } = new(500, 4);

    /// <summary>Seconds without transfer progress after which a request gives up.</summary>
    public int Timeout { get; set; } = 15;

    /// <summary>
    /// Signs the identity <paramref name="id"/> in, making it on first use and keeping the given properties. The
    /// identity is the game-server user, so the sign-in carries that user's game-server session token.
    /// </summary>
    public async Task<LiveOpsSession> AuthenticateAsync(string id, IDictionary<string, string>? defaultProperties, IDictionary<string, string>? customProperties, string gameServerSessionToken, CancellationToken cancellationToken = default)
    {
        var body = new JObject
        {
            ["id"] = id,
            ["default"] = ToJson(defaultProperties),
            ["custom"] = ToJson(customProperties),
            ["game_session"] = gameServerSessionToken,
        };
        var answer = await SendAsync("POST", "v1/authenticate", _basicAuth, body, cancellationToken);
        return ReadSession(answer);
    }

    /// <summary>A new session from the refresh token of <paramref name="session"/>; the given object takes the new tokens too.</summary>
    public async Task<LiveOpsSession> SessionRefreshAsync(LiveOpsSession session, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(session);
        var answer = await SendAsync("POST", "v1/authenticate/refresh", _basicAuth, new JObject { ["refresh_token"] = session.RefreshToken }, cancellationToken);
        var renewed = ReadSession(answer);
        session.Update(renewed.AuthToken, renewed.RefreshToken);
        return session;
    }

    public async Task<LiveOpsProperties> ListPropertiesAsync(LiveOpsSession session, CancellationToken cancellationToken = default)
    {
        var answer = ParseObject(await AuthorizedAsync(session, "GET", "v1/properties", null, cancellationToken));
        return new LiveOpsProperties(ReadMap(answer, "default"), ReadMap(answer, "custom"), ReadMap(answer, "computed"));
    }

    /// <summary>Writes the given properties (either map may be null); <paramref name="recompute"/> asks the service to recompute the identity's audiences and flags.</summary>
    public Task UpdatePropertiesAsync(LiveOpsSession session, IDictionary<string, string>? defaultProperties, IDictionary<string, string>? customProperties, bool recompute, CancellationToken cancellationToken = default)
    {
        var body = new JObject { ["recompute"] = recompute };
        if (defaultProperties is not null) body["default"] = ToJson(defaultProperties);
        if (customProperties is not null) body["custom"] = ToJson(customProperties);
        return AuthorizedAsync(session, "PUT", "v1/properties", body, cancellationToken);
    }

    public async Task<IReadOnlyList<LiveOpsExperiment>> GetExperimentsAsync(LiveOpsSession session, CancellationToken cancellationToken = default)
    {
        var answer = ParseObject(await AuthorizedAsync(session, "GET", "v1/experiment", null, cancellationToken));
        return ReadNamed(answer, "experiments").Select(pair => new LiveOpsExperiment(pair.Name, pair.Value)).ToArray();
    }

    public async Task<IReadOnlyList<LiveOpsFlag>> GetFlagsAsync(LiveOpsSession session, CancellationToken cancellationToken = default)
    {
        var answer = ParseObject(await AuthorizedAsync(session, "GET", "v1/flag", null, cancellationToken));
        return ReadNamed(answer, "flags").Select(pair => new LiveOpsFlag(pair.Name, pair.Value)).ToArray();
    }

    public Task EventsAsync(LiveOpsSession session, IEnumerable<LiveOpsEvent> events, CancellationToken cancellationToken = default)
    {
        var list = new JArray();
        foreach (var item in events)
        {
            list.Add(new JObject
            {
                ["name"] = item.Name,
                ["value"] = item.Value,
                ["metadata"] = ToJson(item.Metadata.ToDictionary(entry => entry.Key, entry => entry.Value)),
                ["timestamp"] = item.Timestamp.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            });
        }

        return AuthorizedAsync(session, "POST", "v1/event", new JObject { ["events"] = list }, cancellationToken);
    }

    /// <summary>Deletes the session's identity with its properties and events.</summary>
    public Task DeleteIdentityAsync(LiveOpsSession session, CancellationToken cancellationToken = default) =>
        AuthorizedAsync(session, "DELETE", "v1/identity", null, cancellationToken);

    private async Task<string?> AuthorizedAsync(LiveOpsSession session, string method, string path, JObject? body, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(session);
        var now = _utcNow();
        if (AutoRefreshSession && session.HasExpired(now + RefreshMargin) && !session.HasRefreshExpired(now))
        {
            await SessionRefreshAsync(session, cancellationToken);
            ReceivedSessionUpdated?.Invoke(session);
        }

        return await SendAsync(method, path, "Bearer " + session.AuthToken, body, cancellationToken);
    }

    private async Task<string?> SendAsync(string method, string path, string authorization, JObject? body, CancellationToken cancellationToken)
    {
        var uri = new Uri(_base, path);
        var bytes = body is null ? null : Encoding.UTF8.GetBytes(body.ToString(Formatting.None));
        var retry = GlobalRetryConfiguration;
        var delay = retry.BaseDelayMs;
        for (var attempt = 0; ; attempt++)
        {
            var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["Accept"] = "application/json", ["Authorization"] = authorization };
            try
            {
                return await Adapter.SendAsync(method, uri, headers, bytes, Timeout, cancellationToken);
            }
            catch (Exception e) when (attempt < retry.MaxRetries && Adapter.TransientExceptionDelegate(e))
            {
                if (delay > 0) await Task.Delay(delay, cancellationToken);
                delay *= 2;
            }
        }
    }

    private static LiveOpsSession ReadSession(string? answer)
    {
        var json = ParseObject(answer);
        var token = json.Value<string>("token");
        if (string.IsNullOrEmpty(token)) throw new LiveOpsResponseException(LiveOpsResponseException.NoResponse, "The live-ops sign-in answered without a session token.");
        try
        {
            return new LiveOpsSession(token, json.Value<string>("refresh_token") ?? string.Empty);
        }
        catch (FormatException e)
        {
            throw new LiveOpsResponseException(LiveOpsResponseException.NoResponse, "The live-ops sign-in answered with an unreadable token.", e);
        }
    }

    private static JObject ParseObject(string? answer)
    {
        if (string.IsNullOrWhiteSpace(answer)) return new JObject();
        try
        {
            return SafeJson.ParseObject(answer);
        }
        catch (JsonException e)
        {
            throw new LiveOpsResponseException(LiveOpsResponseException.NoResponse, "The live-ops service answered with text that is not a JSON object.", e);
        }
    }

    private static JObject ToJson(IDictionary<string, string>? map)
    {
        var json = new JObject();
        if (map is null) return json;
        foreach (var (name, value) in map) json[name] = value;
        return json;
    }

    private static Dictionary<string, string> ReadMap(JObject answer, string member)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (answer[member] is not JObject values) return map;
        foreach (var property in values.Properties())
        {
            if (property.Value.Type is JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean)
            {
                map[property.Name] = Convert.ToString(((JValue)property.Value).Value, CultureInfo.InvariantCulture) ?? string.Empty;
            }
        }

        return map;
    }

    private static IEnumerable<(string Name, string? Value)> ReadNamed(JObject answer, string member)
    {
        if (answer[member] is not JArray list) yield break;
        foreach (var item in list.OfType<JObject>())
        {
            if (item.Value<string>("name") is { Length: > 0 } name) yield return (name, item["value"]?.Type == JTokenType.String ? item.Value<string>("value") : item["value"]?.ToString(Formatting.None));
        }
    }
}
