/*
 * Exercises HiroController inside a started game and GameServerEndpoint on its own. The first two
 * tests reach the controller and the dialog through the host's main-thread helpers and step the
 * host so that pending work can advance. The endpoint given in the platform options must arrive at
 * the controller unchanged, and without one it is null. The last test needs no game, only a
 * temporary folder whose settings file is rewritten between reads.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>What the backend session offers the screens: the "No Connection" dialog, and the game server the front door chose.</summary>
public sealed class BackendSessionTests
{
    [Theory]
    [InlineData(null, HiroController.NoConnectionMessage)]
    [InlineData("Deleting your account needs the game server.", "Deleting your account needs the game server.")]
    public void The_no_connection_dialog_shows_its_message_and_completes_on_refresh(string? message, string shown)
    {
        using var game = new GameFixture();
        // The task is kept rather than awaited, because it finishes only after the button press
        // below.
        var shownDialog = game.Host.OnMainThread(() => HiroController.Instance!.ShowInternetConnectionDialogAsync(message));
        game.Host.Step(2);
        var dialog = game.Host.OnMainThread(() => GenericDialog.Instance!);
        Assert.Equal((HiroController.NoConnectionTitle, shown, HiroController.NoConnectionButton), (dialog.ActiveDialog!.title, dialog.ActiveDialog.message, dialog.ActiveDialog.buttons[0].label));
        Assert.NotNull(dialog.ActiveDialog.icon);
        Assert.False(shownDialog.IsCompleted);
        game.Host.RunOnMainThread(() => dialog.OnButtonClicked(0));
        Assert.True(game.Host.StepUntil(() => shownDialog.IsCompleted, 10));
    }

    [Fact]
    public void The_game_plays_offline_unless_the_front_door_names_a_server()
    {
        using (var offline = new GameFixture())
        {
            Assert.Null(offline.Host.OnMainThread(() => HiroController.Instance!.ServerEndpoint));
        }

        var endpoint = GameServerEndpoint.Parse("http://127.0.0.1:7350", "client-key", "api-key");
        // Only the platform's GameServer differs from the offline boot; Assert.Same then shows
        // that the controller hands out this very object.
        using var online = new GameFixture(new GameBootOptions().WithPlatform(p => p with { GameServer = endpoint }));
        Assert.Same(endpoint, online.Host.OnMainThread(() => HiroController.Instance!.ServerEndpoint));
    }

    [Fact]
    public void The_settings_file_names_the_server_or_says_what_is_wrong_with_it()
    {
        var folder = Directory.CreateTempSubdirectory("voxelvolley-settings-").FullName;
        try
        {
            // An absent file is a normal case and gives null; only a file that is present but
            // unusable throws.
            Assert.Null(GameServerEndpoint.FromSettingsFile(folder));
            var file = Path.Combine(folder, GameServerEndpoint.SettingsFileName);
            File.WriteAllText(file, "{\"url\":\"http://localhost:7350\",\"serverKey\":\"k\",\"liveOpsKey\":\"l\"}");
            Assert.Equal(7350, GameServerEndpoint.FromSettingsFile(folder)!.Port);
            // Plain http is accepted for localhost above but refused for this other host, with a
            // message that mentions https.
            File.WriteAllText(file, "{\"url\":\"http://203.0.113.9:7350\",\"serverKey\":\"k\",\"liveOpsKey\":\"l\"}");
            Assert.Contains("https", Assert.Throws<ArgumentException>(() => GameServerEndpoint.FromSettingsFile(folder)).Message);
            // Cut-off JSON surfaces as ArgumentException too, so a caller meets the same exception
            // type for a bad address and a bad file.
            File.WriteAllText(file, "{\"url\":");
            Assert.Throws<ArgumentException>(() => GameServerEndpoint.FromSettingsFile(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
