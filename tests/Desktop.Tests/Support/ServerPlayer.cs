using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Server;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// Our server as a child process over a data folder of its own, and a player of it: a save past the first level's
/// tutorial in the player's data folder, the options that point the game at the server, and the account that a
/// first headless run made.
/// </summary>
internal sealed class ServerPlayer : IDisposable
{
    private ServerPlayer(ServerProcess server, string serverData, string player, string[] connect)
    {
        Server = server;
        ServerData = serverData;
        Player = player;
        Connect = connect;
    }

    public ServerProcess Server { get; }

    public string ServerData { get; }

    /// <summary>The player's data folder.</summary>
    public string Player { get; }

    /// <summary>--server and its keys.</summary>
    public string[] Connect { get; }

    public string UserId { get; private set; } = string.Empty;

    /// <summary>Starts the server under <paramref name="root"/> and signs a level-2 player in with one headless run.</summary>
    public static ServerPlayer SignedIn(string root, TimeSpan runLimit)
    {
        var serverData = Path.Combine(root, "server");
        var player = Path.Combine(root, "player");
        Directory.CreateDirectory(player);
        var server = ServerProcess.Start(serverData);
        string[] connect =
        [
            "--server", $"http://127.0.0.1:{server.Port}",
            "--server-key", File.ReadAllText(Path.Combine(serverData, ServerKeys.ClientKeyFile)).Trim(),
            "--liveops-key", File.ReadAllText(Path.Combine(serverData, ServerKeys.LiveOpsApiKeyFile)).Trim(),
        ];
        var made = new ServerPlayer(server, serverData, player, connect);
        try
        {
            var save = new CloudSaveData();
            save.LevelNumber.Value = 2;
            var store = new FilePreferenceStore(player);
            store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            store.Save();
            var (code, output) = ChildGame.Run(runLimit, [.. connect, "--headless", "--frames", "300", "--data-dir", player], withoutDisplay: false);
            Assert.True(code == 0, output);
            made.UserId = ChildGame.Preference(player, "HiroID")!.Value.GetString()!;
            return made;
        }
        catch
        {
            made.Dispose();
            throw;
        }
    }

    /// <summary>The game's options on the player's folder: the server's, then <paramref name="more"/>.</summary>
    public string[] Args(params string[] more) => [.. Connect, "--data-dir", Player, .. more];

    public void Dispose() => Server.Dispose();
}
