/*
 * Runs account deletion from the running game to the server's tables and on through later
 * launches. A test signs a game in, deletes the account and then checks the dialog, the database
 * rows and the saved preferences. Launches that belong together share one device id and one data
 * folder, because the marks for a pending deletion and a pending wipe travel between them in that
 * folder. Each game is closed before the next opens on the same folder. Rows are read through a
 * separate database connection, so the checks do not rely on what the game reports.
 */
using Nakama;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>Account deletion against our server, and the data wipe at the launch after it.</summary>
[LongRunning]
[CasesApart]
public sealed class AccountDeletionTests : ServerPlayerTests
{
    public AccountDeletionTests(ServerFixture server)
        : base(server)
    {
    }

    [Fact]
    public void A_deletion_removes_account_and_identity_and_the_next_launch_wipes_the_data_folder_but_nothing_a_link_points_at()
    {
        // Both launches use this device id, so the account created by the second one shows that
        // the first account is really gone.
        var device = ServerFixture.NewDeviceId();
        var data = Folders.New();
        var outside = Folders.New();
        string userId;
        using (var game = new ServerGame(Server.Endpoint, device, data))
        {
            game.WaitUntilSignedIn();
            userId = game.Session.UserID!;
            Assert.True(Exists("users", userId) && Exists("liveops_identities", userId));

            var deletion = game.Host.OnMainThread(() => game.Session.DeleteAccountAsync());
            game.StepUntil(() => Shown()?.message == HiroController.DeletedMessage, "the restart dialog shows");
            // The task stays open and the dialog has no buttons, so the player cannot go on in
            // this session and has to restart.
            Assert.False(deletion.IsCompleted);
            Assert.Empty(Shown()!.buttons);
            Assert.False(Exists("users", userId));
            Assert.False(Exists("liveops_identities", userId));
            // A fresh store reads the preferences from disk, which proves that the wipe mark is
            // already saved and would survive a kill here. It sits under the key that otherwise
            // holds the last user's id.
            Assert.Equal(HiroController.UserIDWipeDataIndicator, new FilePreferenceStore(data).GetString("HiroID"));
            var sent = Assert.Single(game.Analytics.Events, e => e.Name == HiroController.DeleteAccountEvent);
            Assert.Equal(
                ["telemetry_contract_version", "is_round", "level_index", "round_index", "level_iteration", "level_variant", "level_dda", "level_version"],
                sent.Parameters.Select(p => p.Name));
            Assert.Equal(9L, sent.Parameters[0].Value);
        }

        // What the game keeps in its data folder, and links in it to what it does not own.
        var persistent = Path.Combine(data, DataFolders.PersistentSubfolderName);
        // The files are planted after the first game has closed, so their removal can be put down
        // to the next launch.
        Directory.CreateDirectory(Path.Combine(persistent, "catalog-cache", "deep"));
        File.WriteAllText(Path.Combine(persistent, "firebase_events.json"), "{}");
        File.WriteAllText(Path.Combine(persistent, "catalog-cache", "deep", "entry.bin"), "x");
        var outsideFile = Path.Combine(outside, "letter.txt");
        File.WriteAllText(outsideFile, "keep me");
        Directory.CreateDirectory(Path.Combine(outside, "album"));
        File.WriteAllText(Path.Combine(outside, "album", "photo.txt"), "keep me too");
        File.CreateSymbolicLink(Path.Combine(persistent, "letter-link"), outsideFile);
        // A recursive delete that followed this link would take the photo behind it, so the wipe
        // has to remove the link and leave its target.
        Directory.CreateSymbolicLink(Path.Combine(persistent, "album-link"), Path.Combine(outside, "album"));

        using (var next = new ServerGame(Server.Endpoint, device, data))
        {
            next.WaitUntilSignedIn();
            foreach (var planted in new[] { "firebase_events.json", "letter-link", "album-link", Path.Combine("catalog-cache", "deep") })
            {
                // Path.Exists is also true for a link whose target is missing, so this proves that
                // the links themselves are gone.
                Assert.False(Path.Exists(Path.Combine(persistent, planted)), planted + " is still there");
            }

            Assert.Equal("keep me", File.ReadAllText(outsideFile));
            Assert.Equal("keep me too", File.ReadAllText(Path.Combine(outside, "album", "photo.txt")));
            // The same device gets a newly created account, and the next check makes sure that its
            // id is a different one.
            Assert.True(next.Host.OnMainThread(() => next.Session.Nakama!.Session!.Created));
            Assert.NotEqual(userId, next.Session.UserID);
            Assert.Contains("data is wiped", next.LogText());
        }
    }

    [Fact]
    public void Offline_a_deletion_shows_no_connection_and_deletes_nothing()
    {
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.WaitUntilSignedIn();
        var userId = game.Session.UserID!;
        // The monitor is swapped after sign-in while the server keeps running, so a deletion that
        // ignored the monitor would succeed and be noticed.
        game.Host.RunOnMainThread(() => game.Session.Monitor = new OfflineMonitor());

        game.Host.RunOnMainThread(() => game.Session.DeleteAccountAsync());
        // The call above is not awaited; this stretch of stepping gives its dialog time to show
        // and a wrong request time to reach the server.
        game.Host.StepReal(0.5);

        Assert.Equal((HiroController.NoConnectionTitle, HiroController.NoConnectionMessage), (Shown()!.title, Shown()!.message));
        Assert.True(Exists("users", userId));
        Assert.NotEqual(HiroController.UserIDWipeDataIndicator, game.Host.OnMainThread(() => HiroController.lastUserID.Value));
    }

    [Fact]
    public void A_deletion_cut_off_after_the_account_went_is_finished_at_the_next_launch_and_the_one_after_wipes()
    {
        var device = ServerFixture.NewDeviceId();
        var data = Folders.New();
        string userId;
        using (var game = new ServerGame(Server.Endpoint, device, data))
        {
            game.WaitUntilSignedIn();
            userId = game.Session.UserID!;

            // What a kill right after the game-server deletion leaves: the pending mark, the account gone, the identity there.
            game.Host.RunOnMainThread(() =>
            {
                // The mark is set and saved by hand because the next launch learns from the data
                // folder that a deletion was under way.
                HiroController.deletionPending.Value = true;
                HiroController.deletionPending.SaveChanges();
            });
            var nakama = game.Session.Nakama!;
            // Deleting through the client directly skips the session's own deletion steps, so the
            // live-ops identity is left behind as after a kill.
            game.Host.Await(() => nakama.Client.DeleteAccountAsync(nakama.Session!));
        }

        // These two checks confirm the half-deleted starting point; without them the resumed
        // launch could pass with nothing left to do.
        Assert.False(Exists("users", userId));
        Assert.True(Exists("liveops_identities", userId));
        using (var resumed = new ServerGame(Server.Endpoint, device, data))
        {
            // This launch ends at the restart dialog and not in a signed-in session, so it waits
            // for the message instead of the sign-in.
            resumed.StepUntil(() => Shown()?.message == HiroController.DeletedMessage, "the resumed deletion's restart dialog shows");
            Assert.False(Exists("liveops_identities", userId));
            Assert.False(Exists("users", userId), "the resumed deletion made no new account");
        }

        Assert.Equal(HiroController.UserIDWipeDataIndicator, new FilePreferenceStore(data).GetString("HiroID"));
        // The pending mark may be missing or stored as zero; a value above zero would make the
        // next launch resume the deletion again.
        Assert.False(new FilePreferenceStore(data).HasKey("HiroDeletionPending") && new FilePreferenceStore(data).GetInt("HiroDeletionPending") > 0);
        // The third launch finds the wipe mark and no pending deletion, so it signs in normally
        // and creates a new account.
        using var wiped = new ServerGame(Server.Endpoint, device, data);
        wiped.WaitUntilSignedIn();
        Assert.True(wiped.Host.OnMainThread(() => wiped.Session.Nakama!.Session!.Created));
    }

    [Fact]
    public void An_identity_already_gone_counts_as_deleted_without_an_error_dialog()
    {
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.WaitUntilSignedIn();
        var satori = game.Session.Satori!;
        // With the identity removed beforehand, the deletion below meets a service that no longer
        // knows it and must still reach the same final dialog.
        game.Host.Await(() => satori.Client.DeleteIdentityAsync(satori.Session!));

        game.Host.RunOnMainThread(() => game.Session.DeleteAccountAsync());
        game.StepUntil(() => Shown()?.message == HiroController.DeletedMessage, "the restart dialog shows");

        Assert.DoesNotContain(HiroController.ErrorTitle, game.LogText());
        Assert.False(Exists("users", game.Session.UserID!));
    }

    /// <summary>Whether the server's table holds the id, read beside the running server.</summary>
    private bool Exists(string table, string id)
    {
        using var connection = Server.Host.Database.Open();
        // A table name cannot be a bound parameter, so it is put into the text, and the callers
        // pass fixed names. The id is bound. The query yields 1 for a matching row and null for
        // none.
        using var command = GameDatabase.Command(connection, null, $"SELECT 1 FROM {table} WHERE id = $id", ("$id", id));
        return command.ExecuteScalar() is not null;
    }

    /// <summary>
    /// Reports no connection whatever the real network does, which lets a test go offline while its
    /// server is still up.
    /// </summary>
    private sealed class OfflineMonitor : VoxelVolley.Platform.Metagame.INetworkMonitor
    {
        public bool Online => false;
    }
}
