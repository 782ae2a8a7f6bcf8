using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using VoxelVolley.Game.App.Mailbox;
using VoxelVolley.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// A mailbox reward claimed by a click in the game's window, the game killed (SIGKILL) after the claim was saved
/// and before the entry left the mailbox (the server frozen in between), and the next start: granted once in all.
/// </summary>
[LongRunning]
public sealed class MailboxKillTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "vv-mailbox-kill-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_claim_killed_between_its_save_and_the_entrys_removal_grants_once_in_all()
    {
        using var account = ServerPlayer.SignedIn(_root, RunLimit);
        var (serverData, player, server, connect, userId) = (account.ServerData, account.Player, account.Server, account.Connect, account.UserId);
        Assert.Equal(0, Operator("mailbox", "add", "--data", serverData, "--user", userId, "--message", "Welcome back!", "--currency", "Coins=777"));
        var coins = ChildGame.SaveField(player, "Coins");

        var listed = Listings(serverData);
        // The window is clicked on a display of its own, so tests beside this one cannot take the clicks.
        using var display = TestDisplay.Start();
        using (var child = ChildGame.Start([.. connect, "--data-dir", player], withoutDisplay: false, display: display))
        {
            // Once the mailbox was listed the dialog shows (over the loading screen's reveal, which takes no input
            // yet); from then on the server is frozen, so the claim's save is written and its removal of the entry
            // waits. The game's reachability check cannot call the frozen server offline within 5 s.
            var watch = Stopwatch.StartNew();
            while (!child.HasExited && watch.Elapsed < RunLimit && Listings(serverData) == listed) Thread.Sleep(20);
            Assert.False(child.HasExited, child.Output);
            while (!child.HasExited && watch.Elapsed < RunLimit && !ChildGame.LogHas(player, HiroRewardDialog.ShownLine)) Thread.Sleep(20);
            Assert.True(ChildGame.LogHas(player, HiroRewardDialog.ShownLine), "the mailbox dialog did not show: " + child.Output);
            server.Pause();
            var window = XdotoolRunner.On(display, "search", "--pid", child.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];

            // The claim button's middle in the 540 x 960 window (the discard button shows only for level jumps),
            // clicked again each second until the claim is saved: the reveal may still hold the first clicks.
            watch.Restart();
            while (!child.HasExited && watch.Elapsed < RunLimit && !Claimed(player))
            {
                XdotoolRunner.On(display, "mousemove", "--window", window, "270", "685", "click", "1");
                var click = Stopwatch.StartNew();
                while (!child.HasExited && click.Elapsed < TimeSpan.FromSeconds(1) && !Claimed(player)) Thread.Sleep(10);
            }

            Assert.True(Claimed(player), "the claim was not saved: " + child.Output);
            child.Kill();
        }

        server.Resume();
        Assert.Equal(coins + 777, ChildGame.SaveField(player, "Coins"));
        Assert.Equal(1, MailboxEntries(serverData, userId));

        var (code, output) = ChildGame.Run(RunLimit, [.. connect, "--headless", "--frames", "600", "--data-dir", player], withoutDisplay: false);
        Assert.True(code == 0, output);
        Assert.Equal(coins + 777, ChildGame.SaveField(player, "Coins"));
        Assert.Equal(0, MailboxEntries(serverData, userId));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static bool Claimed(string player)
    {
        try
        {
            return ChildGame.SaveText(player)?.Contains("\"MailboxClaimed\":[\"", StringComparison.Ordinal) == true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static int Operator(params string[] args) => ServerProgram.Main(args).GetAwaiter().GetResult();

    /// <summary>The mailbox listings the server has answered so far, by its log.</summary>
    private static int Listings(string serverData)
    {
        var file = Path.Combine(serverData, ServerLog.FileName);
        if (!File.Exists(file)) return 0;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd().Split('\n').Count(line => line.Contains("/v2/rpc/reward_mailbox_list 200", StringComparison.Ordinal));
    }

    private static long MailboxEntries(string serverData, string userId)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(serverData, GameDatabase.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM mailbox WHERE user_id = $u";
        count.Parameters.AddWithValue("$u", userId);
        return (long)count.ExecuteScalar()!;
    }
}
