/*
 * Checks the settings panel in a running game: what it shows offline and signed in, how it moves
 * to the personalise page and back, and how an account is deleted. Deletion passes through two
 * gates, a warning dialog and then a popup where a phrase must be typed, and the tests walk that
 * path both to a refusal and to the end. Buttons and keys are pressed on the main thread, followed
 * by enough frames for the panels to settle. The offline cases use the level flow game, while the
 * last test uses a real server and looks in its database.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Backend.Online;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>The settings panel's version line, account block, personalise page and the two questions before a deletion.</summary>
public sealed class SettingsPanelTests : ServerPlayerTests
{
    public SettingsPanelTests(ServerFixture server)
        : base(server)
    {
    }

    private static SettingPanelController Settings => LevelFlowGame.Settings;

    /// <summary>
    /// Hangs off the settings panel, so it can only be reached once a game with that panel is
    /// running.
    /// </summary>
    private static DeleteAccountConfirmationPopup Confirmation => Settings.deleteAccountConfirmationPopup!;

    /// <summary>
    /// Case is ignored but nothing else is forgiven: a blank before or after, a full stop or a
    /// doubled blank inside leaves the button off.
    /// </summary>
    [Theory]
    [InlineData("Delete my account", true)]
    [InlineData("DELETE MY ACCOUNT", true)]
    [InlineData("delete MY account", true)]
    [InlineData("Delete my account ", false)]
    [InlineData(" Delete my account", false)]
    [InlineData("Delete my account.", false)]
    [InlineData("Delete  my account", false)]
    [InlineData("", false)]
    public void Only_the_phrase_in_any_case_enables_the_confirm_button(string typed, bool enabled)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        // The returned task is dropped, and the test goes on by stepping frames and looking at the
        // popup's state.
        game.Host.RunOnMainThread(() => _ = Confirmation.ShowAsync());
        game.Host.Step(game.Frames(0.3f));
        var field = Confirmation.inputField!;
        game.Host.RunOnMainThread(() =>
        {
            // The field must be active before the keys arrive, since typed characters go to the
            // active field. Typing also goes through the normal input path, which is what updates
            // the button.
            field.ActivateInputField();
            UIKeyboard.Current.Type(typed);
        });
        game.Host.Step(2);

        Assert.Equal(typed, field.Value);
        Assert.Equal(enabled, Confirmation.confirmButton!.Interactable);
        // A disabled button is drawn at half opacity, so the player can see that the phrase is not
        // accepted yet.
        Assert.Equal(enabled ? 1f : 0.5f, Confirmation.confirmButton.TargetGraphic!.Color.A, 3);
        // The popup's button and the static rule must give the same answer for the same text.
        Assert.Equal(enabled, DeleteAccountConfirmationPopup.Confirms(typed));
    }

    /// <summary>
    /// The text before the plus is the version and the text after it the build, cut to its first
    /// seven characters: c1e78f487a... becomes c1e78f4, while 317 is short enough to stay whole.
    /// With no plus the build is 0, and an empty text gives 0.0.0 as well.
    /// </summary>
    [Theory]
    [InlineData("1.4.2+c1e78f487a9d46faa02eb04143fd5442ab82847e", "v1.4.2 (c1e78f4)")]
    [InlineData("2.45+317", "v2.45 (317)")]
    [InlineData("1.0.0", "v1.0.0 (0)")]
    [InlineData("", "v0.0.0 (0)")]
    public void The_version_line_shows_the_version_and_the_build(string informational, string line) =>
        Assert.Equal(line, SettingPanelController.VersionLine(VersionDataSo.FromInformationalVersion(informational)));

    [Fact]
    public void Offline_the_panel_shows_the_builds_version_and_hides_the_id_and_the_contact_button()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(5);
        game.Host.RunOnMainThread(Settings.Show);
        game.Host.Step(game.Frames(0.5f));

        Assert.Equal(SettingPanelController.VersionLine(VersionDataSo.Current), Settings.gameVersionText!.Value);
        // Looks at the whole hierarchy, so the line also counts as hidden when one of its parents
        // is switched off.
        Assert.False(Settings.nakamaUserIDText!.GameObject.ActiveInHierarchy);
        Assert.False(Settings.contactUsButton!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The two levels lie on either side of the limit: 29 must not offer the page and 30 must.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void The_personalise_page_opens_from_level_thirty_with_the_win_animation_switch_and_back_restores_the_page(long level, bool offered)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.PlayLevel(level);
        // The change is made without animation, so there is no transition to pass before the panel
        // opens.
        game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.InGameCore, false));
        game.Host.RunOnMainThread(Settings.Show);
        game.Host.Step(game.Frames(0.5f));
        Assert.Equal(offered, Settings.personalizeButton!.GameObject.ActiveInHierarchy);
        // Below the limit there is no button to press, and the rest of the test does not apply.
        if (!offered) return;

        // Kept to check that going back does not reveal it. The contact button is hidden while
        // offline, so restoring the page must not simply switch on everything the panel owns.
        var contact = Settings.contactUsButton!.GameObject;
        game.Host.RunOnMainThread(Settings.personalizeButton.Press);
        Assert.Equal(SettingPanelController.PersonalizeTitle, Settings.headerText!.Value);
        Assert.All(Settings.settingsPageObjects, item => Assert.False(item.ActiveSelf));
        Assert.True(Settings.personalizeArea!.GameObject.GetComponentInChildren<WinSequenceToggle>()!.GameObject.ActiveInHierarchy);
        Assert.True(Settings.isPersonalizePageShown);

        game.Host.RunOnMainThread(Settings.backButton!.Press);
        Assert.Equal(SettingPanelController.SettingsTitle, Settings.headerText.Value);
        Assert.All(Settings.settingsPageObjects, item => Assert.True(item.ActiveSelf));
        Assert.False(contact.ActiveSelf);
        Assert.False(Settings.personalizeArea.GameObject.ActiveSelf);

        // Left open, the page is the settings page again at the next opening.
        game.Host.RunOnMainThread(Settings.personalizeButton.Press);
        game.Host.RunOnMainThread(Settings.Hide);
        game.Host.Step(game.Frames(0.5f));
        game.Host.RunOnMainThread(Settings.Show);
        // Read directly after Show with no frame in between, so the panel must already be back on
        // its first page when it starts to open.
        Assert.False(Settings.isPersonalizePageShown);
        Assert.Equal(SettingPanelController.SettingsTitle, Settings.headerText.Value);
    }

    /// <summary>
    /// Covers both ways out: refusing the warning, where the typed popup must not appear at all,
    /// and going on but then closing that popup.
    /// </summary>
    [Fact]
    public void Cancelling_the_warning_or_closing_the_typed_confirmation_deletes_nothing()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        game.Host.RunOnMainThread(Settings.Show);
        game.Host.Step(game.Frames(0.5f));

        game.Host.RunOnMainThread(Settings.deleteAccountButton!.Press);
        game.Host.Step();
        Assert.Equal((SettingPanelController.DeleteWarningTitle, SettingPanelController.DeleteWarningMessage), (Shown()!.title, Shown()!.message));
        Assert.Equal([SettingPanelController.DeleteWarningButton, string.Empty], Shown()!.buttons.Select(b => b.label));
        // Button 1 is the refusal and button 0, pressed further down, goes on to the typed
        // confirmation.
        game.Host.RunOnMainThread(() => GenericDialog.Instance!.OnButtonClicked(1));
        game.Host.Step(game.Frames(0.5f));
        Assert.False(Confirmation.IsVisible);

        game.Host.RunOnMainThread(Settings.deleteAccountButton.Press);
        game.Host.Step();
        game.Host.RunOnMainThread(() => GenericDialog.Instance!.OnButtonClicked(0));
        game.Host.Step(game.Frames(0.5f));
        Assert.True(Confirmation.IsVisible);
        // The popup must be at the head of the popup queue, not merely visible.
        Assert.Equal(Confirmation, PopupManager.Instance!.Queue[0]);
        game.Host.RunOnMainThread(Confirmation.closeButton!.Press);
        game.Host.Step(game.Frames(0.5f));

        Assert.False(Confirmation.IsVisible);
        // The panel outlives the cancelled deletion, no dialog is left over, and no deletion is
        // marked as pending.
        Assert.True(Settings.IsOpen);
        Assert.Null(Shown());
        Assert.False(HiroController.deletionPending.Value);
    }

    [Fact]
    public void Against_our_server_the_panel_shows_the_player_id_and_deletes_the_account_after_both_questions()
    {
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.WaitUntilSignedIn();
        var userId = game.Session.UserID!;
        game.Host.RunOnMainThread(Settings.Show);
        game.Host.Step(30);
        Assert.Equal("ID: " + userId, Settings.nakamaUserIDText!.Value);
        Assert.True(Settings.nakamaUserIDText.GameObject.ActiveInHierarchy);
        // The same button is hidden offline, so it depends on the connection and not on the panel
        // alone.
        Assert.True(Settings.contactUsButton!.GameObject.ActiveInHierarchy);

        game.Host.RunOnMainThread(Settings.deleteAccountButton!.Press);
        // Shown() can be null until the dialog is up, hence the null-tolerant read inside the
        // wait.
        game.StepUntil(() => Shown()?.title == SettingPanelController.DeleteWarningTitle, "the warning shows");
        game.Host.RunOnMainThread(() => GenericDialog.Instance!.OnButtonClicked(0));
        game.StepUntil(() => Confirmation.IsVisible, "the typed confirmation shows");
        game.Host.Step(30);
        game.Host.RunOnMainThread(() =>
        {
            Confirmation.inputField!.ActivateInputField();
            // The blank at the end keeps the button off. One backspace then makes the phrase
            // exact, which proves that the button follows each edit and not just the first input.
            UIKeyboard.Current.Type("DELETE MY ACCOUNT ");
        });
        game.Host.Step(2);
        Assert.False(Confirmation.confirmButton!.Interactable);
        game.Host.RunOnMainThread(() => UIKeyboard.Current.Press(UIKey.Backspace));
        game.Host.Step(2);
        Assert.True(Confirmation.confirmButton.Interactable);
        // The account must survive both questions up to the final press. Without this check, a
        // deletion that came too early would go unnoticed.
        Assert.True(Exists(userId));
        game.Host.RunOnMainThread(Confirmation.confirmButton.Press);

        // The row is looked up once this dialog shows, so the player must not be told of the
        // deletion before the server has carried it out.
        game.StepUntil(() => Shown()?.message == HiroController.DeletedMessage, "the restart dialog shows");
        Assert.False(Exists(userId));
    }

    /// <summary>
    /// ExecuteScalar returns null when no row matches, so a null result means the account is gone.
    /// </summary>
    private bool Exists(string userId)
    {
        using var connection = Server.Host.Database.Open();
        using var command = GameDatabase.Command(connection, null, "SELECT 1 FROM users WHERE id = $id", ("$id", userId));
        return command.ExecuteScalar() is not null;
    }
}
