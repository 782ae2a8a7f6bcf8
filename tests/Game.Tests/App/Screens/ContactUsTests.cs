/*
 * Tests the support form at three depths. The length check and the body composer are called
 * directly; then the form runs in an offline game; last, a message goes to the fixture's server
 * and is read back through the operator's command. The whole-game tests set the text silently,
 * press buttons on the main thread, then step frames before asserting, because the results arrive
 * over later frames. The lookup of the form needs a running game, so it is used only after one is
 * built.
 */
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Backend.Online;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>The support form: what it refuses, the message it builds, and the message on our server read by the operator.</summary>
public sealed class ContactUsTests : ServerPlayerTests
{
    public ContactUsTests(ServerFixture server)
        : base(server)
    {
    }

    /// <summary>
    /// Searches again on each use, hidden objects included, since the form is looked up before it
    /// is shown. Single makes a missing or second form fail the test.
    /// </summary>
    private static ContactUs Form => SceneManager.FindObjectsOfType<ContactUs>(includeInactive: true).Single();

    /// <summary>
    /// A null refusal means the text is accepted. A leading x is shorthand for a length: x2001
    /// becomes 2001 letters m, one over the limit, while abcd is one under the minimum.
    /// </summary>
    [Theory]
    [InlineData("", ContactUs.EmptyStatus)]
    [InlineData(" \n\t ", ContactUs.EmptyStatus)]
    [InlineData("abcd", ContactUs.TooShortStatus)]
    [InlineData("abcde", null)]
    [InlineData("x2000", null)]
    [InlineData("x2001", ContactUs.TooLongStatus)]
    public void A_message_must_hold_five_to_two_thousand_characters_once_trimmed(string message, string? refusal)
    {
        var text = message.StartsWith('x') ? new string('m', int.Parse(message[1..], System.Globalization.CultureInfo.InvariantCulture)) : message;
        Assert.Equal(refusal, ContactUs.Check(text.Trim()));
    }

    [Fact]
    public void The_body_is_the_text_the_info_line_the_logs_and_the_ad_records_in_that_order()
    {
        // A fixed clock makes the stamp of the log line predictable: 9, 5, 7 comes out as
        // 09:05:07.
        var recorder = new RecentLogRecorder(() => new DateTime(2026, 3, 2, 9, 5, 7, DateTimeKind.Utc));
        recorder.OnLogMessageReceived("Upload refused: token=abc123secret", string.Empty, LogType.Error);

        var body = ContactUs.ComposeBody(
            "The level froze.",
            14,
            2,
            "Linux",
            new VersionDataSo("1.4.2", "c1e78f4"),
            "level-014 v3/B",
            sb => recorder.AppendTo(sb, 20, 8, 8000, includeWarnings: true),
            ["(02/03/26 09:00:00): Rewarded sample demo - 1.5c - 120ms (watched)"]);

        Assert.Equal(
            "The level froze. -- Info: [LV 14]-[RND 2]-[Linux]-[1.4.2 (c1e78f4)]-[level-014 v3/B]"
            + "\n\nLast logs:\n- (09:05:07)[Error] Upload refused: token=[redacted]"
            + "\n\nLast ads:\n- (02/03/26 09:00:00): Rewarded sample demo - 1.5c - 120ms (watched)",
            body);
    }

    [Fact]
    public void Offline_a_short_message_is_refused_on_the_status_line_and_a_good_one_gets_the_plain_error_and_is_kept()
    {
        using var game = new GameFixture();
        var form = Form;
        game.Host.RunOnMainThread(LevelFlowGame.Settings.Show);
        game.Host.Step(30);
        game.Host.RunOnMainThread(form.Show);
        game.Host.Step(20);

        // Seven characters as typed but three once trimmed, so the refusal proves that padding
        // does not count towards the minimum of five.
        form.message!.SetTextWithoutNotify("  hey  ");
        game.Host.RunOnMainThread(form.send!.Press);
        game.Host.Step();
        Assert.Equal(ContactUs.TooShortStatus, form.status!.Value);
        Assert.Null(Shown());

        form.message.SetTextWithoutNotify("The level froze after the magnet.");
        game.Host.RunOnMainThread(form.send.Press);
        game.Host.Step(2);
        Assert.Equal((ContactUs.ErrorTitle, ContactUs.SendFailedMessage), (Shown()!.title, Shown()!.message));
        // After a failed send the text stays and the form accepts input again, so the player can
        // retry without retyping.
        Assert.Equal("The level froze after the magnet.", form.message.Value);
        Assert.False(form.isSending);
        Assert.True(form.canvasGroup!.Interactable);
        Assert.True(form.IsShown);
    }

    [Fact]
    public void A_message_sent_twice_quickly_is_stored_once_with_its_diagnostics_and_read_by_the_operator_command()
    {
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.WaitUntilSignedIn();
        var userId = game.Session.UserID!;
        var device = game.Session.DeviceID!;
        var token = game.Host.OnMainThread(() => game.Session.Nakama!.Session!.AuthToken);

        // What a careless log line could carry: the session token and the device id.
        Log.Warning($"Retrying with Authorization: Bearer {token} for device {device}");
        // Both secrets are put in the log on purpose. Without these lines the checks at the end
        // that neither appears in the listing would prove nothing.
        Log.Error($"Sync failed for {device}: session {token}");
        var settings = LevelFlowGame.Settings;
        game.Host.RunOnMainThread(settings.Show);
        game.Host.Step(30);
        game.Host.RunOnMainThread(settings.contactUsButton!.Press);
        game.Host.Step(20);
        Assert.True(Form.IsShown);
        Assert.Equal("ID: " + userId, Form.nakamaUserIDText!.Value);

        // The random suffix makes the text unique in the server's data, so its occurrences can be
        // counted below.
        var text = "Level 2 froze after the magnet. " + Guid.NewGuid().ToString("N");
        Form.message!.SetTextWithoutNotify("   " + text + "\n");
        // Both presses run in one main-thread call, with no frame between them, so the second
        // meets a send that has only just begun.
        game.Host.RunOnMainThread(() =>
        {
            Form.send!.Press();
            Form.send.Press();
        });
        Assert.Equal(ContactUs.SendingStatus, Form.status!.Value);
        game.StepUntil(() => !Form.isSending, "the message is sent");
        Assert.Equal(ContactUs.SentStatus, Form.status.Value);
        Assert.Equal(string.Empty, Form.message.Value);
        Assert.True(Form.successCheck!.Enabled);
        // Turns 2.5 seconds of game time into frames; by then the form has closed itself after the
        // success check.
        game.Host.Step((int)(2.5f / game.Host.DeltaTime));
        Assert.False(Form.IsShown);

        var (code, listed) = ServerProcess.Command("support", "list", "--data", Server.DataFolder);
        Assert.True(code == 0, listed);
        var start = listed.IndexOf($" {userId} score 0: {text} -- Info: [LV ", StringComparison.Ordinal);
        Assert.True(start > 0, listed);
        // Splitting on the text gives one piece more than its occurrences. One stored message
        // leaves one piece after the skip; a duplicate would leave two and fail.
        Assert.Single(listed.Split(text).Skip(1));
        var message = listed[start..];
        Assert.Contains($"]-[{ContactUs.PlatformName}]-[{VersionDataSo.Current.versionCode} ({VersionDataSo.Current.buildNumber})]-[level-", message, StringComparison.Ordinal);
        Assert.Contains("\n\nLast logs:", message, StringComparison.Ordinal);
        // The whole listing is searched, not just this message, so a leak in the surrounding
        // columns is caught too.
        Assert.DoesNotContain(token, listed, StringComparison.Ordinal);
        Assert.DoesNotContain(device, listed, StringComparison.Ordinal);
    }
}
