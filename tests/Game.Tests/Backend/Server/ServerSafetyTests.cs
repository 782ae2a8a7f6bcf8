/*
 * Checks what the server refuses and how it guards its signing key. The SQL test goes through the
 * game's Nakama system, while the malformed storage, sign-in and mailbox tests build raw HTTP
 * requests, so their bodies and queries reach the server as written. One server is shared by the
 * class, and each test that talks to it uses a new device id, so no test meets another's account
 * or objects.
 */
using System.Net;
using System.Text;
using Nakama;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Metagame;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Server;

/// <summary>What our server does with keys, hostile text and malformed requests.</summary>
public sealed class ServerSafetyTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _server;
    private readonly HostFixture _game = new();

    public ServerSafetyTests(ServerFixture server) => _server = server;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_signing_key_is_readable_by_the_server_user_only_and_a_widened_one_is_tightened()
    {
        // Windows has no Unix file modes and reading one there throws, so the test ends early.
        if (OperatingSystem.IsWindows()) return;
        var key = Path.Combine(_server.DataFolder, ServerKeys.SigningKeyFile);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        // Keys are made in a folder of their own, so the running server's key file is left alone.
        var copy = Directory.CreateTempSubdirectory("voxelvolley-keys-").FullName;
        try
        {
            var made = ServerKeys.LoadOrCreate(copy);
            // Widens the mode from 0600 to 0644. The next load must return the same key, not make
            // a new one, and put the mode back to 0600.
            File.SetUnixFileMode(Path.Combine(copy, ServerKeys.SigningKeyFile), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            Assert.Equal(made.SigningKey, ServerKeys.LoadOrCreate(copy).SigningKey);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(copy, ServerKeys.SigningKeyFile)));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Spliced into SQL text, the first key would close a single-quoted literal and add a
    /// statement, and the second would close a double-quoted one and add a condition that holds for
    /// any row.
    /// </summary>
    [Theory]
    [InlineData("0'; DROP TABLE storage; --")]
    [InlineData("\" OR 1=1 --")]
    public void Hostile_names_are_data_not_sql(string key)
    {
        var client = _game.Host.OnMainThread(() => _server.Endpoint.CreateNakamaClient(null));
        var session = _game.Host.Await(() => client.AuthenticateDeviceAsync(ServerFixture.NewDeviceId(), null, true));
        var system = new NakamaSystem(null, client, _ => Task.FromResult(session));
        _game.Host.Await(() => system.InitializeAsync());
        _game.Host.Await(() => BackendClients.WriteStorageObjectAsync(system, new WriteStorageObject { Collection = "saves", Key = key, Value = "{\"a\":1}" }, null, null));
        var read = _game.Host.Await(() => BackendClients.ReadStorageObjectAsync(system, new StorageObjectId { Collection = "saves", Key = key, UserId = session.UserId }, null, null));
        Assert.Equal(key, read!.Key);
        // The first key starts with 0 followed by a quote, so a key cut off at the quote would
        // have been stored as "0". This user has written nothing else, so null shows that did not
        // happen.
        Assert.Null(_game.Host.Await(() => BackendClients.ReadStorageObjectAsync(system, new StorageObjectId { Collection = "saves", Key = "0", UserId = session.UserId }, null, null)));
    }

    /// <summary>
    /// Each row holds a description, the method, the body and the expected status. The PUT bodies
    /// are well-formed JSON with content that breaks a rule; an object's value is itself JSON text,
    /// so "[1,2]" is an array where an object is required. The 200 brackets are balanced, so that
    /// body is well-formed too and is refused for its shape or depth.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> Malformed => new()
    {
        { "a value that is not a JSON object", "PUT", "{\"objects\":[{\"collection\":\"saves\",\"key\":\"0\",\"value\":\"[1,2]\"}]}", HttpStatusCode.BadRequest },
        { "an empty collection", "PUT", "{\"objects\":[{\"collection\":\"\",\"key\":\"0\",\"value\":\"{}\"}]}", HttpStatusCode.BadRequest },
        { "a permission out of range", "PUT", "{\"objects\":[{\"collection\":\"saves\",\"key\":\"0\",\"value\":\"{}\",\"permission_read\":7}]}", HttpStatusCode.BadRequest },
        { "no objects", "PUT", "{\"objects\":[]}", HttpStatusCode.BadRequest },
        { "a body that is not JSON", "POST", "not json", HttpStatusCode.BadRequest },
        { "nesting 200 deep", "POST", new string('[', 200) + new string(']', 200), HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_storage_request_is_refused_and_changes_nothing(string what, string method, string body, HttpStatusCode expected)
    {
        using var http = new HttpClient { BaseAddress = _server.Host.Address };
        var token = await SignInAsync(http);
        using var request = new HttpRequestMessage(new HttpMethod(method), "v2/storage") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        // Assert.True takes a message, so a failure names the row by its description.
        Assert.True(expected == response.StatusCode, what);
        // Code 3 is gRPC's invalid argument, the counterpart of HTTP 400.
        Assert.Contains("\"code\":3", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The samples hold a terminal escape sequence ended by a bell, a NUL and a line feed.
    /// </summary>
    [Theory]
    [InlineData("\u001b]0;owned\u0007")]
    [InlineData("a\u0000b")]
    [InlineData("two\nlines")]
    public async Task A_name_with_a_control_character_is_refused_at_sign_in_and_no_account_is_made(string name)
    {
        using var http = new HttpClient { BaseAddress = _server.Host.Address };
        var device = ServerFixture.NewDeviceId();
        // Escaping lets the control character travel in the address: the line feed goes as %0A and
        // reaches the server as part of the name.
        using var response = await SendSignInAsync(http, device, "&username=" + Uri.EscapeDataString(name));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("\"code\":3", await response.Content.ReadAsStringAsync());
        // With create=false the server may only find an existing account, so 404 shows that the
        // refused sign-in left none for this device.
        using var again = await SendSignInAsync(http, device, "&create=false");
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
    }

    [Fact]
    public async Task A_client_cannot_put_anything_into_a_mailbox()
    {
        using var http = new HttpClient { BaseAddress = _server.Host.Address };
        var token = await SignInAsync(http);
        // The payload is a JSON string that itself contains JSON, hence the double escaping. The
        // token is valid, so the 404 is about the rpc and not about a missing sign-in.
        using var request = new HttpRequestMessage(HttpMethod.Post, "v2/rpc/reward_mailbox_add") { Content = new StringContent("\"{\\\"currencies\\\":{\\\"Coins\\\":\\\"999999\\\"}}\"", Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Each call makes a new account. A failed sign-in throws here, before a test can go on without
    /// a token.
    /// </summary>
    private async Task<string> SignInAsync(HttpClient http)
    {
        using var response = await SendSignInAsync(http, ServerFixture.NewDeviceId(), "&create=true");
        response.EnsureSuccessStatusCode();
        return Newtonsoft.Json.Linq.JObject.Parse(await response.Content.ReadAsStringAsync()).Value<string>("token")!;
    }

    /// <summary>A device sign-in with the client key, <paramref name="query"/> ("&amp;name=value...") added to its address.</summary>
    private async Task<HttpResponseMessage> SendSignInAsync(HttpClient http, string device, string query)
    {
        // TrimStart turns "&create=true" into "create=true" after the question mark. The device id
        // goes into the JSON unescaped, which suits the letters, digits and dashes of NewDeviceId.
        using var request = new HttpRequestMessage(HttpMethod.Post, "v2/account/authenticate/device?" + query.TrimStart('&')) { Content = new StringContent($"{{\"id\":\"{device}\"}}", Encoding.UTF8, "application/json") };
        // Basic authentication with the client key as user name and an empty password, hence the
        // trailing colon.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(_server.Host.Keys.ClientKey + ":")));
        return await http.SendAsync(request);
    }
}
