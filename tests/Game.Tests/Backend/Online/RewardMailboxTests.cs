/*
 * Plants reward entries in the server's mailbox, starts the game as the same player and claims
 * what its dialogs offer through real taps. SignUp first runs a short game to create the account,
 * and Add then stores entries for that user. Start boots the game again on the same device and
 * folder, where the intake lists the mailbox and shows one dialog per entry. Results are read from
 * three sides: the coins in the save, the rows Left finds in the database, and the list requests
 * in the server log. Entries and log baselines must be in place before Start, as the intake may
 * run as soon as the player is signed in.
 */
using System.Text.Json.Nodes;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Mailbox;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>The reward mailbox against our server: the intake pages through it, each entry is claimed by a tap and granted once.</summary>
[LongRunning]
[CasesApart]
public sealed class RewardMailboxTests : ServerPlayerTests
{
    public RewardMailboxTests(ServerFixture server)
        : base(server)
    {
    }

    [Fact]
    public void The_intake_pages_by_cursor_shows_every_claimable_entry_once_and_reports_its_dialogs()
    {
        var (device, folder, userId) = SignUp();
        // With 101 claimable entries the intake needs a second list request, which the count
        // further down confirms. At 10 coins each they add up to the 1010 checked there.
        for (var i = 0; i < 101; i++) Add(userId, Reward(message: "Gift " + i, coins: 10));
        // Its 5000 coins would stand out in the total if it were granted, and it is the one row
        // expected to remain at the end.
        Add(userId, Reward(message: "Not for claiming", coins: 5000), canClaim: false);
        // Read after SignUp, whose own game may already have listed the mailbox.
        var lists = Count(" /v2/rpc/reward_mailbox_list ");

        using var game = Start(device, folder);
        var coins = game.Save.Coins.Value;
        for (var shown = 0; shown < 101; shown++)
        {
            game.StepUntil(() => HiroRewardDialog.Instance.IsShown, $"dialog {shown + 1} shows");
            Assert.StartsWith("Gift ", Dialog.messageText!.Value);
            Tap(game, Dialog.claimButton!);
            // Waiting for the dialog to close keeps the next round from mistaking this one for a
            // new dialog and tapping it twice.
            game.StepUntil(() => !HiroRewardDialog.Instance.IsShown, "the claim ends");
        }

        game.StepUntil(() => game.Analytics.Events.Any(e => e.Name == "reward_box_completed"), "the intake reports");
        Assert.Equal(coins + 1010, game.Save.Coins.Value);
        Assert.Equal(lists + 2, Count(" /v2/rpc/reward_mailbox_list "));
        var report = Assert.Single(game.Analytics.Events, e => e.Name == "reward_box_completed");
        Assert.Equal(["wait_hiro_start", "wait_hiro_end", "wait_hiro_duration", "first_display", "dialogs", "start", "end", "duration"], report.Parameters.Select(p => p.Name));
        Assert.Equal(101L, report.Parameters.Single(p => p.Name == "dialogs").Value);
        Assert.Equal(1, Left(userId));
    }

    [Fact]
    public void An_empty_mailbox_is_listed_once_and_reports_nothing()
    {
        var (device, folder, _) = SignUp();
        var lists = Count(" /v2/rpc/reward_mailbox_list ");
        using var game = Start(device, folder);
        game.StepUntil(() => Count(" /v2/rpc/reward_mailbox_list ") > lists, "the mailbox is listed");
        // Gives a repeated listing or a late report time to appear before both are ruled out.
        game.Host.StepReal(1);
        Assert.Equal(lists + 1, Count(" /v2/rpc/reward_mailbox_list "));
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == "reward_box_completed");
    }

    [Fact]
    public void An_amount_that_is_no_whole_number_grants_nothing_of_its_entry_which_stays()
    {
        var (device, folder, userId) = SignUp();
        // The zero is only a placeholder, replaced by a text amount with a fraction. The valid
        // Lives beside it make this an entry with one good and one bad part, which must be refused
        // as a whole.
        var bad = Reward(message: "Broken", coins: 0);
        bad["currencies"]!["Coins"] = "12.5";
        bad["energies"] = new JsonObject { ["Lives"] = 3 };
        Add(userId, bad);

        using var game = ClaimOnlyAFineEntryAfter(device, folder, userId);
        Assert.Contains("not a whole number", game.LogText());
    }

    [Fact]
    public void An_entry_without_an_id_grants_nothing_and_the_next_one_shows()
    {
        var (device, folder, userId) = SignUp();
        // A row the server's own command never writes, put straight into its database: it could be neither
        // recorded as claimed nor removed, so each launch would grant it again.
        const string reward = "{\"message\":\"Nameless\",\"currencies\":{\"Coins\":\"500\"}}";
        // The sequence number goes one past the highest in the table, or to 1 when the table is
        // empty, so this row comes before the good entry the helper adds next.
        using (var connection = Server.Host.Database.Open())
        using (var insert = GameDatabase.Command(connection, null, "INSERT INTO mailbox (id, user_id, reward, can_claim, create_time, seq) VALUES ('', $u, $r, 1, 0, (SELECT COALESCE(MAX(seq), 0) + 1 FROM mailbox))", ("$u", userId), ("$r", reward)))
        {
            insert.ExecuteNonQuery();
        }

        using var game = ClaimOnlyAFineEntryAfter(device, folder, userId);
        Assert.Contains("A mailbox entry without an id is not shown", game.LogText());
        Assert.DoesNotContain(string.Empty, game.Save.MailboxClaimed);
    }

    [Fact]
    public void An_entry_the_save_already_holds_is_removed_without_a_second_grant()
    {
        var (device, folder, userId) = SignUp();
        var id = Add(userId, Reward(message: "Again?", coins: 300));

        // What a game closed after its claim's save and before the entry's removal leaves: the id in the save.
        var store = new FilePreferenceStore(folder);
        // SignUp has closed its game, so nothing else is using the folder. The existing save is
        // read, extended by the claim and written back, which keeps the rest of the player's data.
        var save = CloudSaveData.FromJson(store.GetString(CloudSaveManager.PlayerPrefsKey));
        save.RememberMailboxClaim(id);
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        store.Save();

        using var game = Start(device, folder);
        var coins = game.Save.Coins.Value;
        // No tap is made: the intake has to remove the entry by itself because its id is already
        // among the save's claims.
        game.StepUntil(() => Left(userId) == 0, "the entry leaves the mailbox");
        game.Host.StepReal(0.5);
        Assert.False(HiroRewardDialog.Instance.IsShown);
        Assert.Equal(coins, game.Save.Coins.Value);
    }

    [Fact]
    public void A_one_coin_message_shows_no_rows_and_says_ok_and_a_level_jump_can_be_discarded_or_claimed()
    {
        var (device, folder, userId) = SignUp();
        Add(userId, Reward(message: "Thanks for playing!", coins: 1));
        var jump = Reward(message: "Skip ahead", coins: 0);
        // Replaces the currencies outright, so the entry carries a level and no coins.
        jump["currencies"] = new JsonObject { ["Level"] = "5" };
        Add(userId, jump);
        // A deep clone gives the second entry a JSON tree of its own, equal in content to the
        // first.
        Add(userId, jump.DeepClone().AsObject());

        using var game = Start(device, folder);
        var coins = game.Save.Coins.Value;
        game.StepUntil(() => HiroRewardDialog.Instance.IsShown, "the message shows");
        Assert.False(Dialog.rewardRows!.ActiveSelf);
        Assert.Equal(HiroRewardDialog.OkLabel, Dialog.claimButtonText!.Value);
        Assert.False(Dialog.discardButton!.GameObject.ActiveSelf);
        Tap(game, Dialog.claimButton!);
        // IsShown alone could still be true for the first message, so the wait also looks at which
        // reward the dialog holds.
        game.StepUntil(() => HiroRewardDialog.Instance.IsShown && Dialog.data?.Reward.Message == "Skip ahead", "the first jump shows");
        Assert.Equal(coins + 1, game.Save.Coins.Value);

        Assert.True(Dialog.discardButton.GameObject.ActiveSelf);
        Assert.Equal("Level 5", Dialog.rewardEntryContainer!.allEntries[0].amountText!.Value);
        Tap(game, Dialog.discardButton);
        // Both jumps carry the same message, so the text cannot tell them apart. One row left
        // means the discarded entry is gone and the dialog shown belongs to the second.
        game.StepUntil(() => HiroRewardDialog.Instance.IsShown && Left(userId) == 1, "the second jump shows");
        // Discarding removes the entry without applying it, so the player is still on level 1.
        Assert.Equal(1, game.Save.LevelNumber.Value);

        Tap(game, Dialog.claimButton!);
        // The claim must both empty the mailbox and load the level; the save is checked only after
        // that, with the round back at 0.
        game.StepUntil(() => Left(userId) == 0 && LevelManager.Instance?.CurrentLevel?.name == "level-005", "the jump is played");
        Assert.Equal((5L, 0L), (game.Save.LevelNumber.Value, game.Save.RoundNumber.Value));
    }

    /// <summary>Adds a good entry behind the broken one, starts the game and claims it: the only dialog, 40 coins, the broken entry left.</summary>
    private ServerGame ClaimOnlyAFineEntryAfter(string device, string folder, string userId)
    {
        // Added last, so the intake meets the broken entry first and has to get past it to show
        // this one.
        Add(userId, Reward(message: "Fine", coins: 40));
        var game = Start(device, folder);
        // The caller's using takes over only once the game is returned, so a failure before that
        // has to dispose of it here.
        try
        {
            var coins = game.Save.Coins.Value;
            game.StepUntil(() => HiroRewardDialog.Instance.IsShown, "the good entry's dialog shows");
            Assert.Equal("Fine", Dialog.messageText!.Value);
            Tap(game, Dialog.claimButton!);
            // Two rows were there, so one left means the fine entry was removed and the broken one
            // stayed. The exact gain of 40 shows that the broken entry added no coins.
            game.StepUntil(() => Left(userId) == 1, "the good entry leaves the mailbox");
            Assert.Equal(coins + 40, game.Save.Coins.Value);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private static HiroRewardDialog Dialog => HiroRewardDialog.Instance;

    // A player's pause before the tap, in game time: paced to real time, the intake's hundred dialogs would wait
    // half a minute for it.
    private static void Tap(ServerGame game, VoxelVolley.Engine.Button button)
    {
        game.Host.StepSeconds(0.3f);
        PlayKit.Tap(game.Host, button.RectTransform);
    }

    private static JsonObject Reward(string message, long coins) => MailboxStore.Reward(message, [("Coins", coins)], [], [], []);

    /// <summary>
    /// Creates the account by signing in once; the game is disposed on return, after the user id
    /// has been read. Starting again with the same device and folder continues as this player.
    /// </summary>
    private (string Device, string Folder, string UserId) SignUp()
    {
        var device = ServerFixture.NewDeviceId();
        var folder = Folders.New();
        using var game = Start(device, folder);
        return (device, folder, game.Session.UserID!);
    }

    /// <summary>
    /// Waits for sign-in only, not for the intake, so callers step on until the dialog or request
    /// they need appears.
    /// </summary>
    private ServerGame Start(string device, string folder)
    {
        var game = new ServerGame(Server.Endpoint, device, folder);
        game.WaitUntilSignedIn();
        return game;
    }

    /// <summary>
    /// Writes straight to the server's database, blocks until that is done and returns the new
    /// entry's id.
    /// </summary>
    private string Add(string userId, JsonObject reward, bool canClaim = true) =>
        new MailboxStore(Server.Host.Database).AddAsync(userId, reward, canClaim).GetAwaiter().GetResult();

    /// <summary>
    /// Counts every row of the user, including those that cannot be claimed.
    /// </summary>
    private int Left(string userId)
    {
        using var connection = Server.Host.Database.Open();
        using var command = GameDatabase.Command(connection, null, "SELECT COUNT(*) FROM mailbox WHERE user_id = $u", ("$u", userId));
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private int Count(string text) => Server.ServerLogText().Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal));
}
