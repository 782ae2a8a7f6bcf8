using System.Diagnostics;
using Microsoft.Data.Sqlite;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// An account deletion asked for with clicks in the game's window (the settings' link, the warning, the typed
/// phrase), the game killed (SIGKILL) once the deletion was marked pending and its first request was on its way
/// (the server frozen so that it never answered), and the launches after: the next one finishes the deletion by
/// itself, the one after that wipes the device and starts a new player.
/// </summary>
[LongRunning]
public sealed class AccountDeletionKillTests : IDisposable
{
    // Only a hang reaches it: on a machine at load 150 a child took over two minutes to reach the first step.
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(600);

    // Where the controls stand in the 540 x 960 window (half the canvas's 1080 x 1920 units).
    private const string GearX = "50", GearY = "55";
    private const string DeleteLinkX = "270", DeleteLinkY = "759";
    private const string DialogOkX = "376", DialogOkY = "590";
    private const string PhraseFieldX = "270", PhraseFieldY = "490";
    private const string ConfirmX = "270", ConfirmY = "645";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "vv-deletion-kill-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_deletion_killed_between_its_steps_is_finished_by_the_next_launch_and_the_one_after_starts_afresh()
    {
        using var account = ServerPlayer.SignedIn(_root, RunLimit);
        var (serverData, player, server, connect, userId) = (account.ServerData, account.Player, account.Server, account.Connect, account.UserId);
        int code;
        string output;
        Assert.True(Exists(serverData, "users", userId) && Exists(serverData, "liveops_identities", userId));

        // The window is clicked and typed into on a display of its own, so tests beside this one cannot take the clicks.
        using var display = TestDisplay.Start();
        using (var child = ChildGame.Start([.. connect, "--data-dir", player], withoutDisplay: false, display: display))
        {
            WaitFor(child, () => ChildGame.LogHas(player, "[Stopwatch] hiro_init completed"), "the backend session is up");
            string? window = null;
            WaitFor(child, () => (window = XdotoolRunner.WindowOf(display, child.Id)) is not null, "the game's window shows");

            // The gear, then the settings' deletion link; on a loaded machine the level may not take the first clicks.
            var watch = Stopwatch.StartNew();
            while (!ChildGame.LogHas(player, "Dialog \"" + SettingPanelController.DeleteWarningTitle + "\" shows.") && watch.Elapsed < RunLimit && !child.HasExited)
            {
                Click(display, window!, GearX, GearY);
                Thread.Sleep(900);
                Click(display, window!, DeleteLinkX, DeleteLinkY);
                Thread.Sleep(600);
            }

            Assert.True(ChildGame.LogHas(player, "Dialog \"" + SettingPanelController.DeleteWarningTitle + "\" shows."), "the warning never showed: " + child.Output);
            Click(display, window!, DialogOkX, DialogOkY);
            WaitFor(child, () => ChildGame.LogHas(player, DeleteAccountConfirmationPopup.WaitingLine), "the typed confirmation shows");
            Thread.Sleep(600);
            Click(display, window!, PhraseFieldX, PhraseFieldY);
            XdotoolRunner.On(display, "type", "--window", window!, "--delay", "20", "delete MY account");
            Thread.Sleep(400);

            // From here the server takes the deletion's request and never answers it.
            server.Pause();
            Click(display, window!, ConfirmX, ConfirmY);
            WaitFor(child, () => ChildGame.LogHas(player, "Dialog \"" + HiroController.DeletingTitle + "\" shows.") && Pending(player), "the deletion is marked pending");
            Thread.Sleep(500);
            child.Kill();
        }

        server.Resume();
        Assert.True(Pending(player));
        Assert.NotEqual(HiroController.UserIDWipeDataIndicator, ChildGame.Preference(player, "HiroID")!.Value.GetString());

        // The next launch finishes what was cut off, whatever the frozen server did with the request it held.
        (code, output) = ChildGame.Run(RunLimit, [.. connect, "--headless", "--frames", "1800", "--data-dir", player], withoutDisplay: false);
        Assert.True(code == 0, output);
        Assert.Contains("An account deletion was cut off; it is finished now.", output, StringComparison.Ordinal);
        Assert.Contains("Dialog \"" + HiroController.DeletedTitle + "\" shows.", File.ReadAllText(GameLogFile.PathIn(player)), StringComparison.Ordinal);
        Assert.False(Exists(serverData, "users", userId));
        Assert.False(Exists(serverData, "liveops_identities", userId));
        Assert.False(Pending(player));
        Assert.Equal(HiroController.UserIDWipeDataIndicator, ChildGame.Preference(player, "HiroID")!.Value.GetString());

        // The one after wipes the device's data and signs in as a new player.
        (code, output) = ChildGame.Run(RunLimit, [.. connect, "--headless", "--frames", "300", "--data-dir", player], withoutDisplay: false);
        Assert.True(code == 0, output);
        var fresh = ChildGame.Preference(player, "HiroID")!.Value.GetString()!;
        Assert.NotEqual(userId, fresh);
        Assert.NotEqual(HiroController.UserIDWipeDataIndicator, fresh);
        Assert.True(Exists(serverData, "users", fresh));
        Assert.Equal(1, ChildGame.SaveField(player, "Level"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static void Click(TestDisplay display, string window, string x, string y) => XdotoolRunner.On(display, "mousemove", "--window", window, x, y, "click", "1");

    private static void WaitFor(ChildGame child, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < RunLimit && !child.HasExited) Thread.Sleep(50);
        Assert.True(condition(), $"Timed out waiting until {what}: {child.Output}");
    }

    private static bool Pending(string player)
    {
        try
        {
            return ChildGame.Preference(player, "HiroDeletionPending") is { } value
                && (value.ValueKind == System.Text.Json.JsonValueKind.True || (value.ValueKind == System.Text.Json.JsonValueKind.Number && value.GetInt32() != 0));
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool Exists(string serverData, string table, string id)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(serverData, GameDatabase.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT 1 FROM {table} WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        return command.ExecuteScalar() is not null;
    }
}
