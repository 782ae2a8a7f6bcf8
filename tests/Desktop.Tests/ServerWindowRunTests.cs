using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The executable in its window against our server as a child process: two levels played by taps, the game
/// killed, and the same machine starting again on an empty data folder gets its progress back from the server.
/// </summary>
[LongRunning(Seconds = 120)]
public sealed class ServerWindowRunTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(600);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "vv-server-window-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Two_levels_played_in_the_window_survive_a_kill_and_come_back_on_a_fresh_data_folder()
    {
        var serverData = Path.Combine(_root, "server");
        var player = Path.Combine(_root, "player");
        var fresh = Path.Combine(_root, "fresh");
        using var server = ServerProcess.Start(serverData);
        string[] connect =
        [
            "--server", $"http://127.0.0.1:{server.Port}",
            "--server-key", File.ReadAllText(Path.Combine(serverData, ServerKeys.ClientKeyFile)).Trim(),
            "--liveops-key", File.ReadAllText(Path.Combine(serverData, ServerKeys.LiveOpsApiKeyFile)).Trim(),
        ];

        // Level 1 played to its win and claimed; the walk-through ends with level 2 in play.
        using var display = TestDisplay.Start();
        var (code, output) = ChildGame.Run(RunLimit, [.. connect, "--script", "--data-dir", player], withoutDisplay: false, display: display);
        Assert.True(code == 0, output);
        Assert.Equal(2, ChildGame.SaveField(player, "Level"));

        // Level 2 the same way; once the server holds level 3 the game is killed, before it can end by itself.
        using (var child = ChildGame.Start([.. connect, "--script", "--data-dir", player], withoutDisplay: false, display: display))
        {
            var watch = Stopwatch.StartNew();
            while (!child.HasExited && watch.Elapsed < RunLimit && ServerLevel(serverData) != 3) Thread.Sleep(20);
            Assert.False(child.HasExited, "the game ended before the server held level 3: " + child.Output);
            child.Kill();
        }

        var uploaded = ServerSave(serverData)!.Value;
        Assert.Equal(3, uploaded.GetProperty("Level").GetInt64());

        // The same machine on an empty data folder: its device signs in to the same account and takes the save.
        Directory.CreateDirectory(fresh);
        (code, output) = ChildGame.Run(RunLimit, [.. connect, "--frames", "420", "--data-dir", fresh], withoutDisplay: false, display: display);
        Assert.True(code == 0, output);
        Assert.Equal(3, ChildGame.SaveField(fresh, "Level"));
        Assert.Equal(uploaded.GetProperty("Coins").GetInt64(), ChildGame.SaveField(fresh, "Coins"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static long? ServerLevel(string serverData)
    {
        try
        {
            return ServerSave(serverData)?.GetProperty("Level").GetInt64();
        }
        catch (SqliteException)
        {
            // The server is writing; the next look reads the committed copy.
            return null;
        }
    }

    /// <summary>The one player's save as the server stores it, read from its database beside the running server.</summary>
    private static JsonElement? ServerSave(string serverData)
    {
        var file = Path.Combine(serverData, GameDatabase.FileName);
        if (!File.Exists(file)) return null;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT value FROM storage WHERE collection = 'saves' AND key = '0'";
        if (read.ExecuteScalar() is not string value) return null;
        using var document = JsonDocument.Parse(value);
        return document.RootElement.Clone();
    }
}
