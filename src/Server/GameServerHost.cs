using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace VoxelVolley.Server;

/// <summary>
/// One running server: Kestrel on the loopback address, the routes, the database, the keys and the log. The
/// command line starts one; tests start one in their own process the same way, on a port the system picks.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private GameServerHost(WebApplication app, ServerSettings settings, ServerKeys keys, GameDatabase database, ServerLog log, int port)
    {
        _app = app;
        Settings = settings;
        Keys = keys;
        Database = database;
        Log = log;
        Port = port;
    }

    public ServerSettings Settings { get; }

    public ServerKeys Keys { get; }

    public GameDatabase Database { get; }

    public ServerLog Log { get; }

    /// <summary>The port the server listens on (the chosen one when the settings asked for 0).</summary>
    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/");

    public static async Task<GameServerHost> StartAsync(ServerSettings settings)
    {
        var keys = ServerKeys.LoadOrCreate(settings.DataFolder);
        var database = new GameDatabase(settings.DataFolder);
        var log = new ServerLog(settings.DataFolder, settings.LogToConsole);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = typeof(GameServerHost).Assembly.GetName().Name });
        // The framework's own request logs name query strings; our one line per request names no more than the path.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, settings.Port);
            kestrel.Limits.MaxRequestBodySize = ApiResults.MaxBodyBytes;
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();
        app.Use((context, next) => LogRequestAsync(context, next, log));
        var tokens = new SessionTokens(keys.SigningKey);
        var gate = new Gatekeeper(tokens, database);
        var context = new ServerContext(database, tokens, gate, keys, settings);
        new GameServerApi(context).Map(app);
        new RpcApi(database, gate, new MailboxStore(database)).Map(app);
        new LiveOpsApi(context).Map(app);
        app.MapFallback(() => ApiResults.NotFound("Not found"));
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        log.Write($"started on 127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");
        return new GameServerHost(app, settings, keys, database, log, port);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Log.Write("stopped");
        Log.Dispose();
        Database.Dispose();
    }

    private static async Task LogRequestAsync(HttpContext context, RequestDelegate next, ServerLog log)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            // The exception's own text can quote what was sent; its type says enough to find it.
            log.Write($"error {context.Request.Method} {SafePath(context)}: {e.GetType().Name}");
            context.Response.Clear();
            await ApiResults.Error(500, GrpcCodes.Internal, "Internal error").ExecuteAsync(context).ConfigureAwait(false);
        }

        var length = context.Response.ContentLength?.ToString(CultureInfo.InvariantCulture) ?? "-";
        log.Write(string.Create(CultureInfo.InvariantCulture, $"{context.Request.Method} {SafePath(context)} {context.Response.StatusCode} {length} {watch.Elapsed.TotalMilliseconds:0.0}ms"));
    }

    /// <summary>The request's path without its query, cut short and without control characters.</summary>
    private static string SafePath(HttpContext context)
    {
        var path = context.Request.Path.Value ?? string.Empty;
        if (path.Length > 160) path = path[..160] + "...";
        return new string(path.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
