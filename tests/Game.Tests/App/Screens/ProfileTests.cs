/*
 * Checks the player's profile in three layers: the rules that clean a name and pick a picture, the
 * popup in a running game, and the account row in a real server's database. The popup tests drive
 * the screen on the game's main thread, then step frames until animations or server calls have
 * finished. Server tests first wait for sign-in and for the account to be read, because the popup
 * is filled from that account. Results are read from the manager and the screen, and from the
 * server's database and log through the two helpers at the end.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Backend.Online;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>The profile: its rules, the popup on the whole game, and the account on our server across a restart.</summary>
[CasesApart]
public sealed class ProfileTests : ServerPlayerTests
{
    public ProfileTests(ServerFixture server)
        : base(server)
    {
    }

    /// <summary>
    /// Looked up on each use and not stored, because the restart test runs two games in turn and
    /// must see the manager of the one now running.
    /// </summary>
    private static ProfileManager Profile => ProfileManager.Instance!;

    /// <summary>
    /// Both the prefix and the name ignore case, and blanks around the name are dropped, so "ID:
    /// avatar_mint " still finds avatar_mint. A known name without the prefix does not count, nor
    /// does a prefix with an unknown or missing name; those end at avatar_sunny, the first picture.
    /// </summary>
    [Theory]
    [InlineData("id:avatar_mint", "avatar_mint")]
    [InlineData("ID:  avatar_mint ", "avatar_mint")]
    [InlineData("iD:AVATAR_Mint", "avatar_mint")]
    [InlineData("id:avatar_nobody", "avatar_sunny")]
    [InlineData("avatar_mint", "avatar_sunny")]
    [InlineData("https://example.com/avatar_mint.png", "avatar_sunny")]
    [InlineData("id:", "avatar_sunny")]
    [InlineData("", "avatar_sunny")]
    [InlineData(null, "avatar_sunny")]
    public void The_avatar_field_names_a_picture_by_its_prefix_and_name_or_falls_back_to_the_first(string? url, string picture)
    {
        using var host = new HostFixture();
        Assert.Equal(picture, ProfileManager.AvatarFor(url, AvatarArt.Avatars).Name);
    }

    /// <summary>
    /// Control characters are removed, not turned into blanks, so letters on both sides of one join
    /// up. The cap is applied before the last trim: 19 letters, two blanks and a y lose the y to
    /// the cap, then the blanks left at the end. The emoji row keeps one whole emoji, so the cut
    /// must not split a surrogate pair. Tags pass unchanged, because cleaning is not what stops
    /// them from being read as markup.
    /// </summary>
    public static TheoryData<string?, string> Names => new()
    {
        { null, "" },
        { "   ", "" },
        { "\t\n\u0007", "" },
        { "  Ann  ", "Ann" },
        { "A\u0000n\u001bn\r\n", "Ann" },
        { new string('x', 400), new string('x', ProfileName.MaxLength) },
        { new string('x', 19) + "  y", new string('x', 19) },
        { new string('x', 19) + "\U0001F600\U0001F600", new string('x', 19) + "\U0001F600" },
        { "<size=200>x", "<size=200>x" },
        { "<color=red>B</color>", "<color=red>B</color>" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_loses_control_characters_and_blanks_around_it_and_is_capped(string? typed, string kept) => Assert.Equal(kept, ProfileName.Clean(typed));

    /// <summary>
    /// The two refusals come in order: the name is checked first, so a blank one gives the
    /// empty-name dialog even with no server, and only a usable name gets as far as the connection
    /// check.
    /// </summary>
    [Fact]
    public void An_empty_name_is_refused_with_its_dialog_and_without_a_server_nothing_is_sent_but_the_no_connection_dialog()
    {
        using var game = new GameFixture();
        var changed = 0;
        // Counts change events over both attempts; it must still be 0 at the end, since neither
        // attempt alters the profile.
        EventManager.OnProfileChanged += () => changed++;
        game.Host.RunOnMainThread(Profile.ShowProfilePopup);
        game.Host.Step(20);
        Assert.Equal(ProfileManager.DefaultUsername, Profile.usernameInputField!.Value);

        // Puts the text in without raising the field's change event. That is enough here because
        // saving reads the field's value when the button is pressed.
        Profile.usernameInputField.SetTextWithoutNotify("   ");
        game.Host.RunOnMainThread(Profile.saveButton!.Press);
        game.Host.Step();
        Assert.Equal((ProfileManager.ErrorTitle, ProfileManager.EmptyNameMessage), (Shown()!.title, Shown()!.message));
        // The first dialog has to be closed and given frames to go away, or the next check could
        // read it in place of the no-connection dialog.
        game.Host.RunOnMainThread(() => GenericDialog.Instance!.OnButtonClicked(0));
        game.Host.Step(30);

        Profile.usernameInputField.SetTextWithoutNotify("Ann");
        game.Host.RunOnMainThread(Profile.saveButton.Press);
        game.Host.Step();
        Assert.Equal(HiroController.NoConnectionTitle, Shown()!.title);
        // The popup stays open after a refusal, so the player keeps the typed name and can try
        // again.
        Assert.True(Profile.IsPopupShown);
        Assert.Equal(0, changed);
        Assert.Equal(ProfileManager.DefaultUsername, Profile.Username);
    }

    /// <summary>
    /// Runs two games one after the other with the same device id and data folder. The first saves
    /// a profile, the second must show it twice: from what was kept on the device, then from the
    /// server.
    /// </summary>
    [Fact]
    public void A_saved_name_and_picture_are_on_the_account_and_come_back_after_a_restart_before_and_after_the_server_answers()
    {
        var device = ServerFixture.NewDeviceId();
        var data = Folders.New();
        string userId;
        using (var game = new ServerGame(Server.Endpoint, device, data))
        {
            game.WaitUntilSignedIn();
            userId = game.Session.UserID!;
            // Being signed in does not mean the account has been read, so this is waited for
            // separately before the popup is opened.
            game.StepUntil(() => game.Session.Nakama!.Account is not null, "the account was read");
            var changed = 0;
            EventManager.OnProfileChanged += () => changed++;
            game.Host.RunOnMainThread(Profile.ShowProfilePopup);
            game.Host.Step(20);

            // A tap on the third picture of the grid, the name typed with blanks around it, then save.
            game.Host.RunOnMainThread(Profile.avatarButtons[2].button!.Press);
            // A tap on a picture changes only the popup's preview. The profile itself still has
            // avatar_sunny until the save goes through.
            Assert.Equal("avatar_mint", Profile.popupProfileAvatar!.Sprite!.Name);
            Assert.Equal("avatar_sunny", Profile.Avatar.Name);
            Profile.usernameInputField!.SetTextWithoutNotify("  Cap <size=200>Ann  ");
            game.Host.RunOnMainThread(Profile.saveButton!.Press);
            // Both conditions are needed: IsSaving is also false before a save begins, so on its
            // own it could end the wait too early.
            game.StepUntil(() => !Profile.IsSaving && changed > 0, "the profile is saved");
            game.Host.Step(20);

            // The wait ended at the first event, and the 20 frames since then would have let a
            // second one show up. Exactly one is allowed per save.
            Assert.Equal(1, changed);
            Assert.False(Profile.IsPopupShown);
            Assert.Equal(("Cap <size=200>Ann", "avatar_mint"), (Profile.Username, Profile.Avatar.Name));
            Assert.Equal("avatar_mint", Profile.profileAvatar!.Sprite!.Name);
            // The database holds the name without its outer blanks and the picture in its prefixed
            // form, "id:avatar_mint", which is the form the picture lookup expects.
            Assert.Equal(("Cap <size=200>Ann", "id:avatar_mint"), Account(userId));
            Assert.Single(Profile.avatarButtons, button => button.IsSelected);
            Assert.True(Profile.avatarButtons[2].IsSelected);
        }

        // The next start shows the kept account at once, then the server's own copy.
        using (var next = new ServerGame(Server.Endpoint, device, data))
        {
            // Nothing has been waited for yet, so these values must come from the shared data
            // folder. The same check after the account is read proves that the server's copy
            // agrees.
            Assert.Equal(("Cap <size=200>Ann", "avatar_mint"), (Profile.Username, Profile.Avatar.Name));
            next.WaitUntilSignedIn();
            next.StepUntil(() => next.Session.Nakama!.Account is not null, "the account was read");
            // The same device id has to lead back to the same user; a new account would make the
            // name check meaningless.
            Assert.Equal(userId, next.Session.UserID);
            Assert.Equal(("Cap <size=200>Ann", "avatar_mint"), (Profile.Username, Profile.Avatar.Name));
            next.Host.RunOnMainThread(Profile.ShowProfilePopup);
            // Read with no frame stepped in between, so the field must be filled while the popup
            // is being shown, not at the end of its animation.
            Assert.Equal("Cap <size=200>Ann", Profile.usernameInputField!.Value);
        }
    }

    [Fact]
    public void An_unchanged_profile_closes_without_a_call_and_a_new_picture_alone_is_sent_with_the_same_name()
    {
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.WaitUntilSignedIn();
        var userId = game.Session.UserID!;
        game.StepUntil(() => game.Session.Nakama!.Account is not null, "the account was read");
        var nakama = game.Session.Nakama!;
        // Sets the name and picture straight through the client, past the profile screen, then
        // reads the account again so that the game knows about them.
        game.Host.Await(() => nakama.UpdateAccountAsync(null, "Bo", "id:avatar_sky"));
        game.Host.Await(() => nakama.RefreshAccountAsync());
        // Taken after the direct update above, which is itself a PUT in the server's log. Later
        // counts are compared with this one.
        var updates = Updates();
        var changed = 0;
        EventManager.OnProfileChanged += () => changed++;

        game.Host.RunOnMainThread(Profile.ShowProfilePopup);
        game.Host.Step(20);
        Assert.Equal(("Bo", "avatar_sky"), (Profile.usernameInputField!.Value, Profile.selectedAvatar!.Name));
        // Cleaning turns this back into "Bo", so the comparison has to be made on the cleaned name
        // for the save to count as unchanged.
        Profile.usernameInputField.SetTextWithoutNotify("  Bo ");
        game.Host.RunOnMainThread(Profile.saveButton!.Press);
        game.Host.Step(30);
        Assert.False(Profile.IsPopupShown);
        Assert.Equal(updates, Updates());

        game.Host.RunOnMainThread(Profile.ShowProfilePopup);
        game.Host.Step(20);
        // Only the picture differs now. One more update must reach the server, and the row must
        // still say "Bo", so the name is not lost when the picture alone changes.
        game.Host.RunOnMainThread(() => Profile.OnAvatarSelected(Profile.avatars[5]));
        game.Host.RunOnMainThread(Profile.saveButton.Press);
        game.StepUntil(() => changed == 1 && !Profile.IsSaving, "the picture is saved");
        Assert.Equal(updates + 1, Updates());
        Assert.Equal(("Bo", "id:" + Profile.avatars[5].Name), Account(userId));
    }

    [Fact]
    public void A_failed_save_shows_a_plain_line_keeps_the_detail_in_the_log_and_leaves_the_popup_open()
    {
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.WaitUntilSignedIn();
        game.StepUntil(() => game.Session.Nakama!.Account is not null, "the account was read");

        // The account disappears under the game: the update is refused with the server's own words.
        var nakama = game.Session.Nakama!;
        // The game still holds its session after this, so it believes it is signed in and really
        // sends the update, which the server then refuses.
        game.Host.Await(() => nakama.Client.DeleteAccountAsync(nakama.Session!));
        game.Host.RunOnMainThread(Profile.ShowProfilePopup);
        game.Host.Step(20);
        Profile.usernameInputField!.SetTextWithoutNotify("Cy");
        game.Host.RunOnMainThread(Profile.saveButton!.Press);
        game.StepUntil(() => Shown() is not null && !Profile.IsSaving, "the error dialog shows");

        Assert.Equal((ProfileManager.ErrorTitle, ProfileManager.SaveFailedMessage), (Shown()!.title, Shown()!.message));
        Assert.True(Profile.IsPopupShown);
        // The popup must take input again after the failure, or the player could neither retry nor
        // close it.
        Assert.True(Profile.canvasGroup!.Interactable);
        Assert.Equal(ProfileManager.DefaultUsername, Profile.Username);
        // The status code belongs in the log only; the dialog above is compared with the fixed
        // message.
        Assert.Contains("401", game.LogText(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_with_a_tag_shows_on_a_leaderboard_row_exactly_as_typed_at_the_rows_own_size()
    {
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.WaitUntilSignedIn();
        game.StepUntil(() => game.Session.Nakama!.Account is not null, "the account was read");
        // Builds a single row from its prefab without opening a leaderboard. The row is
        // initialised before it gets its data, and all of it happens on the main thread.
        var row = game.Host.OnMainThread(() =>
        {
            var player = Resources.LoadPrefab(LeaderboardArt.PlayerRowTemplate)!.Instantiate<PlayerCompetitor>();
            player.Initialize(MidGameLeaderboardManager.Instance!, new CycleData { PlayerScore = 3 });
            player.SetData(new CycleData { PlayerScore = 3 });
            return player;
        });
        // The starting point for the check below. SetData is not called again after the save, so
        // the row has to pick up the new name by itself.
        Assert.Equal(ProfileManager.DefaultUsername, row.nameText!.Value);

        game.Host.RunOnMainThread(Profile.ShowProfilePopup);
        game.Host.Step(20);
        Profile.usernameInputField!.SetTextWithoutNotify("<size=200>x");
        game.Host.RunOnMainThread(Profile.saveButton!.Press);
        game.StepUntil(() => !Profile.IsSaving && !Profile.IsPopupShown, "the profile is saved");

        var name = row.nameText;
        // Had the tag been parsed, the runs would join to "x" only. The next check also rules out
        // a size change: each run is plain text with no absolute size and a scale of 1.
        Assert.Equal("<size=200>x", string.Concat(name.Runs.Select(run => run.Text)));
        Assert.All(name.Runs, run => Assert.Equal((TextRunKind.Text, (float?)null, 1f), (run.Kind, run.Style.AbsoluteSize, run.Style.SizeScale)));
    }

    /// <summary>
    /// Reads the row from the server's database, so a value that exists only in the game cannot
    /// pass. It fails if the user is missing, and both columns must be filled, since GetString
    /// throws on a database null.
    /// </summary>
    private (string Name, string Avatar) Account(string userId)
    {
        using var connection = Server.Host.Database.Open();
        using var command = GameDatabase.Command(connection, null, "SELECT display_name, avatar_url FROM users WHERE id = $id", ("$id", userId));
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        return (reader.GetString(0), reader.GetString(1));
    }

    /// <summary>
    /// Counts account updates in the whole server log so far, so only differences between two calls
    /// mean anything. The blank after the path keeps longer paths that begin the same way out of
    /// the count.
    /// </summary>
    private int Updates() => Server.ServerLogText().Split('\n').Count(line => line.Contains("PUT /v2/account ", StringComparison.Ordinal));
}
