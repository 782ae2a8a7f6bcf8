using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.Device;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>
/// The whole game on a headless host, pointed at a game server (or at none), with a device id of the test's
/// choosing, its preferences in a real data folder, and its analytics recorded. It starts as a player's would:
/// game time never runs ahead of real time, so the loader's 3 s wait for the backend means 3 s of real time.
/// </summary>
internal sealed class ServerGame : HostFixture
{
    /// <param name="answersInTime">
    /// Holds the game's clock still until the backend session is up, so the loader's 3 s wait never runs out
    /// first, however slowly a loaded machine lets the server answer: for what a player sees when the server
    /// answers within the wait. The session must come up (within a minute of real time).
    /// </param>
    public ServerGame(GameServerEndpoint? endpoint, string deviceId, string dataFolder, Action<GameBootOptions>? configure = null, bool answersInTime = false)
        : base((clock, listen) => Start(clock, listen, Options(endpoint, deviceId, dataFolder, configure), answersInTime))
    {
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    public RecordingAnalyticsService Analytics => (RecordingAnalyticsService)PlatformServices.Require<IAnalyticsService>(Runtime);

    public HiroController Session => Host.OnMainThread(() => HiroController.Instance!);

    public CloudSaveManager CloudSave => Host.OnMainThread(() => CloudSaveManager.Instance!);

    public CloudSaveData Save => Host.OnMainThread(() => CloudSaveData.Instance);

    /// <summary>A data folder of its own under the machine's temporary files.</summary>
    public static string NewDataFolder() => Directory.CreateTempSubdirectory("voxelvolley-player-").FullName;

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, failing with <paramref name="what"/> after <paramref name="realSeconds"/> of
    /// real time: a limit only a hang reaches, as a test process runs many games side by side with the server.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, double realSeconds = 120)
    {
        if (!Host.StepUntilReal(condition, realSeconds))
        {
            var log = string.Join(Environment.NewLine, Logged.TakeLast(20).Select(entry => entry.Level + ": " + entry.Message));
            throw new Xunit.Sdk.XunitException($"Timed out waiting until {what}. Last log lines:{Environment.NewLine}{log}");
        }
    }

    /// <summary>Steps until the backend session is up.</summary>
    public void WaitUntilSignedIn() => StepUntil(() => HiroController.Instance is { IsInitialized: true }, "the backend session is initialised");

    /// <summary>Steps until no upload runs.</summary>
    public void WaitForUploads() => StepUntil(() => CloudSaveManager.Instance is { IsSendingDataToRemote: false }, "the upload has ended");

    /// <summary>The server copy of this account's save as it stands, read beside the game (its known version untouched).</summary>
    public CloudSaveData ServerCopy()
    {
        var nakama = Session.Nakama!;
        var id = new Nakama.StorageObjectId { Collection = CloudSaveManager.Collection, Key = CloudSaveManager.StorageKey, UserId = Session.UserID };
        var stored = Host.Await(() => BackendClients.ReadStorageObjectAsync(nakama, id, null, null)) ?? throw new Xunit.Sdk.XunitException("The server holds no copy of the save.");
        return CloudSaveData.FromJson(stored.Value);
    }

    /// <summary>Every log line of this game, its start included.</summary>
    public string LogText()
    {
        lock (Logged) return string.Join(Environment.NewLine, Logged.Select(entry => entry.Message));
    }

    private static GameBootOptions Options(GameServerEndpoint? endpoint, string deviceId, string dataFolder, Action<GameBootOptions>? configure)
    {
        var options = new GameBootOptions { UserDataPath = dataFolder };
        options.WithPlatform(p => p with { GameServer = endpoint, DeviceIdentity = new FixedDeviceIdentity(deviceId), Analytics = new RecordingAnalyticsService() });
        configure?.Invoke(options);
        return options;
    }

    private static HeadlessHost Start(ManualWallClock clock, Action<EngineRuntime> listen, GameBootOptions options, bool answersInTime)
    {
        if (options.Platform.Clock is SystemWallClock) options.WithPlatform(p => p with { Clock = clock });
        var host = new HeadlessHost(options.ToRuntimeOptions(), options.DeltaTime);
        try
        {
            listen(host.Runtime);
            options.RuntimeCreated?.Invoke(host.Runtime);
            GameBoot.Install(host.Runtime, options);
            host.Runtime.Scenes.LoadScene(GameBoot.LoaderScene);
            if (answersInTime) StepWithTheClockHeld(host, () => HiroController.Instance is { IsInitialized: true });
            if (!host.StepUntilReal(() => LoaderSceneManager.IsStartupFinished(host.Runtime), 60)) throw new InvalidOperationException("The game did not reach its game scene within a minute.");
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    // Frames that take no time: the game's network work goes on (its answers reach the main thread in frames), its clock stands.
    private static void StepWithTheClockHeld(HeadlessHost host, Func<bool> condition)
    {
        var delta = host.DeltaTime;
        host.DeltaTime = 0f;
        try
        {
            host.Runtime.MakeCurrent();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > TimeSpan.FromMinutes(1)) throw new InvalidOperationException("The backend session did not come up within a minute of real time.");
                host.Step();
                Thread.Sleep(1);
            }
        }
        finally
        {
            host.DeltaTime = delta;
        }
    }

    private sealed record FixedDeviceIdentity(string DeviceUniqueIdentifier) : IDeviceIdentity;
}
