using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>The backend session's start against our game server on a loopback port, as a player's device runs it.</summary>
public sealed class BackendStartupTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _server;
    private readonly List<string> _folders = new();

    public BackendStartupTests(ServerFixture server) => _server = server;

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void A_fresh_device_saves_its_id_sealed_makes_its_account_fetches_nothing_and_reports_its_start()
    {
        var device = ServerFixture.NewDeviceId();
        using var game = new ServerGame(_server.Endpoint, device, Folder());
        game.WaitUntilSignedIn();

        var session = game.Session;
        Assert.NotNull(session.UserID);
        Assert.True(game.Host.OnMainThread(() => session.Nakama!.Session!.Created));
        Assert.True(game.CloudSave.IsRemoteDataFetched);
        Assert.Equal(HiroController.SignInLoaderSteps, game.Host.OnMainThread(() => UITransitionController.Instance!.LoaderSceneCurrentStep));
        Assert.DoesNotContain("/v2/storage", _server.ServerLogText());

        var prefs = File.ReadAllText(Path.Combine(game.DataFolder, FilePreferenceStore.DefaultFileName));
        Assert.Contains(HiroController.DeviceIdKey, prefs);
        Assert.DoesNotContain(device, prefs);
        var token = game.Host.OnMainThread(() => session.Nakama!.Session!.AuthToken);
        Assert.DoesNotContain(token, prefs);
        if (OperatingSystem.IsLinux()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(game.DataFolder, InstallSecrets.KeyFileName)));
        Assert.DoesNotContain(device, game.LogText());

        var started = Assert.Single(game.Analytics.Events, e => e.Name == "hiro_init_completed");
        var names = started.Parameters.Select(p => p.Name).ToList();
        Assert.Contains("nakama_auth_duration", names);
        Assert.Contains("systems_init_duration", names);
        Assert.Contains("refresh_satori_flags_duration", names);
        Assert.Equal("duration", names[^1]);
    }

    private string Folder()
    {
        var folder = ServerGame.NewDataFolder();
        _folders.Add(folder);
        return folder;
    }
}
