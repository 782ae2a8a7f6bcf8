/*
 * Checks how GenericDialog queues, merges and closes its requests. A test makes requests, presses
 * buttons by index through OnButtonClicked, and compares the text from State with the expected
 * order. Requests with buttons record their action in _pressed, while notices without buttons are
 * closed through the DialogHandle they return. The async forms finish only after a press, so those
 * tests hold the task, press, and step the host before reading the result.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.App.Shell.GenericDialog;

namespace VoxelVolley.Game.Tests.App.Shell;

public class DialogTests : GameFixture
{
    /// <summary>
    /// Collects the actions in the order they ran. xUnit creates a new instance for each test, so
    /// it starts empty.
    /// </summary>
    private readonly List<string> _pressed = new();

    private static GenericDialog Dialog => GenericDialog.Instance;

    /// <summary>
    /// Title and label are fixed, so the message alone decides whether two of these requests are
    /// equal.
    /// </summary>
    private void ShowOk(string message) => Dialog.Show("Title", message, "OK", () => _pressed.Add(message));

    /// <summary>
    /// Gives the message on screen, a bar, then the waiting messages in queue order: "a | b" means
    /// a is shown and b waits. A dash stands for no active dialog.
    /// </summary>
    private string State() =>
        (Dialog.ActiveDialog?.message ?? "-") + " | " + string.Join(" ", Dialog.DialogQueue.Select(d => d.message));

    [Fact]
    public void Two_equal_requests_make_one_dialog_and_one_press_runs_both_actions_oldest_first()
    {
        Dialog.Show("T", "M", "OK", () => _pressed.Add("first"));
        // Same content but another action: actions take no part in the comparison, and both are
        // kept.
        Dialog.Show("T", "M", "OK", () => _pressed.Add("second"));
        Assert.Equal("M | ", State());
        Assert.Single(Logged, entry => entry.Message == "Merged duplicate dialogs: \"M\"");
        Dialog.OnButtonClicked(0);
        Assert.Equal(["first", "second"], _pressed);
        Assert.False(GenericDialog.IsInstanceActive);
    }

    [Fact]
    public void A_request_equal_to_a_waiting_one_merges_into_it()
    {
        ShowOk("a");
        ShowOk("b");
        // Equal to the waiting b and not to the active a, so the queue stays at one entry. The
        // second press below then runs two actions.
        ShowOk("b");
        Assert.Equal("a | b", State());
        Dialog.OnButtonClicked(0);
        Dialog.OnButtonClicked(0);
        Assert.Equal(["a", "b", "b"], _pressed);
    }

    [Fact]
    public void Labels_are_compared_and_icons_are_not()
    {
        var a = new DialogData("T", "M", null, [new ButtonConfiguration("OK")]);
        // The icon and the button action both differ from those of a, and the contents still count
        // as equal.
        Assert.True(a.ContentEquals(new DialogData("T", "M", SpriteLibrary.Current.Get("coin"), [new ButtonConfiguration("OK", () => { })])));
        Assert.False(a.ContentEquals(new DialogData("T", "M", null, [new ButtonConfiguration("Yes")])));
        // The number of buttons counts too: a second button makes the contents differ even though
        // the first label matches.
        Assert.False(a.ContentEquals(new DialogData("T", "M", null, [new ButtonConfiguration("OK"), new ButtonConfiguration(string.Empty)])));
        Assert.False(a.ContentEquals(new DialogData("T", "N", null, [new ButtonConfiguration("OK")])));
    }

    /// <summary>
    /// Dialogs with buttons keep their order of arrival, while the newest notice goes ahead of
    /// older ones. In "d n n d", d1 is shown, n2 waits, n3 goes in front of n2, and d4 goes in
    /// front of both, giving "d1 | d4 n3 n2". A notice on screen gives way to either kind, as "n d"
    /// and "n n" show.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // "d" shows a dialog with buttons, "n" a notice without; each gets the next number.
        { "d d d", "d1 | d2 d3" },
        { "n d", "d2 | n1" },
        { "d n d", "d1 | d3 n2" },
        { "d n n d", "d1 | d4 n3 n2" },
        { "n n", "n2 | n1" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Dialogs_with_buttons_go_before_notices_and_a_notice_gives_way(string script, string expected)
    {
        var handles = new List<DialogHandle>();
        var i = 0;
        foreach (var kind in script.Split(' '))
        {
            i++;
            if (kind == "d") ShowOk("d" + i);
            else handles.Add(Dialog.ShowWithinScopeWithNoButtons("Wait", "n" + i));
        }

        Assert.Equal(expected, State());
        // Disposed only after the state has been compared, since disposing a handle takes its
        // notice away.
        foreach (var handle in handles) handle.Dispose();
    }

    [Fact]
    public void A_notice_returns_after_the_dialog_that_displaced_it_until_its_handle_goes()
    {
        var notice = Dialog.ShowWithinScopeWithNoButtons("Wait", "syncing");
        ShowOk("oops");
        Assert.Equal("oops | syncing", State());
        // The press closes only the dialog; the notice comes back from the queue because its
        // handle is still held.
        Dialog.OnButtonClicked(0);
        Assert.Equal("syncing | ", State());
        Assert.False(Dialog.okButton!.GameObject.ActiveSelf);
        notice.Dispose();
        Assert.Equal("- | ", State());
        Assert.False(GenericDialog.IsInstanceActive);
        Assert.False(LevelStateManager.Instance!.IsPaused);
    }

    [Fact]
    public void A_waiting_notice_disposed_leaves_quietly_and_a_second_dispose_of_a_merged_notice_logs()
    {
        ShowOk("first");
        var waiting = Dialog.ShowWithinScopeWithNoButtons("Wait", "w");
        waiting.Dispose();
        Assert.Equal("first | ", State());

        // Closes "first" so that the merged pair below starts with nothing on screen.
        Dialog.OnButtonClicked(0);
        var one = Dialog.ShowWithinScopeWithNoButtons("Wait", "same");
        var two = Dialog.ShowWithinScopeWithNoButtons("Wait", "same");
        // The two equal notices share one dialog, so the first handle closes it for both. The
        // second handle then finds no target and logs that, and disposing that same handle again
        // throws.
        one.Dispose();
        Assert.False(GenericDialog.IsInstanceActive);
        two.Dispose();
        Assert.Single(Logged, entry => entry.Message == "DialogHandle is disposed but its target dialog couldn't be found: \"same\"");
        var error = Assert.Throws<InvalidOperationException>(two.Dispose);
        Assert.Equal("DialogHandle can't be disposed more than once: \"same\"", error.Message);
    }

    [Fact]
    public void No_buttons_through_a_button_form_is_an_argument_error_and_shows_nothing()
    {
        var error = Assert.Throws<ArgumentException>(() => Dialog.Show("T", "M", Array.Empty<ButtonConfiguration>()));
        Assert.StartsWith(NoButtonsError, error.Message);
        Assert.False(GenericDialog.IsInstanceActive);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_ok_cancel_form_answers_true_for_ok(int pressed, bool expected)
    {
        // The task is kept and not waited for here, because it can complete only after the press
        // below. Index 0 is OK and 1 is cancel.
        var answer = Host.OnMainThread(() => Dialog.ShowWithOKCancelButtonsAsync("T", "Sure?", "Yes"));
        Assert.True(Dialog.cancelButton!.GameObject.ActiveSelf);
        Assert.Equal("Yes", Dialog.buttonText!.Value);
        Dialog.OnButtonClicked(pressed);
        // A step lets the main thread finish the task before its result is read.
        Host.Step();
        Assert.Equal(expected, MainThreadTasks.Finished(answer));
    }

    [Fact]
    public void Merged_async_dialogs_complete_together_and_the_level_is_paused_meanwhile()
    {
        var first = Host.OnMainThread(() => Dialog.ShowAsync("T", "M", null, [new ButtonConfiguration("A"), new ButtonConfiguration("B")]));
        var second = Host.OnMainThread(() => Dialog.ShowAsync("T", "M", null, [new ButtonConfiguration("A"), new ButtonConfiguration("B")]));
        Assert.True(LevelStateManager.Instance!.IsPaused);
        // One press on index 1 must complete both tasks with 1, since the equal requests were
        // merged into one dialog.
        Dialog.OnButtonClicked(1);
        Host.Step();
        Assert.Equal(1, MainThreadTasks.Finished(first));
        Assert.Equal(1, MainThreadTasks.Finished(second));
        Assert.False(LevelStateManager.Instance.IsPaused);
    }
}
