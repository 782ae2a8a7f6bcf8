/*
 * Tests the popup queue of PopupManager with three bare popups, A, B and C, made anew for each
 * test. The head of the queue is the visible popup, the others wait behind it, and the level stays
 * paused while there is a head. Showing a popup moves it under the manager's transform and fades
 * it in; hiding fades it out and returns it to its former parent. The queue changes within the
 * call, but the fades need Host.Step.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shell;

public class PopupTests : GameFixture
{
    private readonly PopupController _a;
    private readonly PopupController _b;
    private readonly PopupController _c;

    public PopupTests()
    {
        _a = Popup("A");
        _b = Popup("B");
        _c = Popup("C");
    }

    private static PopupManager Manager => PopupManager.Instance!;

    private static LevelStateManager LevelState => LevelStateManager.Instance!;

    private static PopupController Popup(string name)
    {
        var rt = RectTransform.Create(name);
        rt.GameObject.AddComponent<CanvasGroup>();
        var popup = rt.GameObject.AddComponent<PopupController>();
        popup.DeactivateObjectOnHide = true;
        return popup;
    }

    /// <summary>
    /// Lists the queue from the head with a star after each visible popup: B in front of a waiting
    /// A reads "B* A".
    /// </summary>
    private string State() => string.Join(" ", Manager.Queue.Select(p => p.Name + (p.IsVisible ? "*" : string.Empty)));

    /// <summary>
    /// In "A B&gt; -B", B goes ahead of A, and hiding it brings A back. "A A&gt; A" shows that a
    /// popup already queued is not added twice, and "A -C" that hiding one outside the queue
    /// changes nothing.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "A", "A*" },
        { "A B", "A* B" },
        { "A B C", "A* B C" },
        { "A B>", "B* A" },
        { "A B> -B", "A*" },
        { "A B -B", "A*" },
        { "A B -A", "B*" },
        { "A -C", "A*" },
        { "A A> A", "A*" },
        { "A B C>", "C* A B" },
        { "A B C -B", "A* C" },
        { "A B C> -C -A", "B*" },
        { "A B C close", "" },
        { "-A", "" },
    };

    // "X" shows X at the back, "X>" at the front, "-X" hides X, "close" closes them all.
    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_queue_follows_shows_front_inserts_and_hides(string script, string expected)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "close") Manager.CloseAll();
            else if (step.StartsWith('-')) Find(step[1..]).Hide();
            else if (step.EndsWith('>')) Find(step[..^1]).Show(insertAtFront: true);
            else Find(step).Show();
        }

        Assert.Equal(expected, State());
        // A star in the expected text means there is a head, so visibility and pause must both
        // hold; the empty text expects neither.
        Assert.Equal(expected.Contains('*'), Manager.IsAnyPopupVisible);
        Assert.Equal(expected.Contains('*'), LevelState.IsPaused);
    }

    [Fact]
    public void A_front_insert_moves_the_pause_to_the_new_head_and_back()
    {
        _a.Show();
        _b.Show(insertAtFront: true);
        Assert.False(_a.IsVisible);
        Assert.True(_b.IsVisible);
        Assert.True(LevelState.IsPaused);
        // Hiding the head passes the pause on to the next popup, and the level resumes when the
        // queue is empty.
        _b.Hide();
        Assert.True(_a.IsVisible);
        Assert.True(LevelState.IsPaused);
        _a.Hide();
        Assert.False(LevelState.IsPaused);
    }

    [Fact]
    public void Fades_take_a_fifth_of_a_second_with_input_blocked_and_a_hidden_popup_goes_home()
    {
        // Read before Show, which moves the popup under the manager; this is the parent it has to
        // return to.
        var home = _a.Transform.Parent;
        _a.Show();
        Assert.Same(Manager.Transform, _a.Transform.Parent);
        Assert.True(_a.GameObject.ActiveSelf);
        Assert.True(UIInputBlocker.Instance.IsInputBlocked);
        // A fifth of a second is 12 frames at sixty a second, and one more lets the fade finish.
        Host.Step(13);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
        Assert.Equal(1f, _a.CanvasGroup!.Alpha);
        Assert.True(_a.CanvasGroup.Interactable);

        _a.Hide();
        Assert.True(UIInputBlocker.Instance.IsInputBlocked);
        Host.Step(13);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
        Assert.False(_a.GameObject.ActiveSelf);
        Assert.Same(home, _a.Transform.Parent);
        Assert.False(_a.CanvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void A_popup_shown_again_while_it_fades_out_ends_visible_under_the_layer()
    {
        _a.Show();
        Host.Step(13);
        _a.Hide();
        // Five frames in, the fade-out is still running. The 20 frames after the new Show outlast
        // it, so a leftover hide would have deactivated the popup by then.
        Host.Step(5);
        _a.Show();
        Host.Step(20);
        Assert.True(_a.IsVisible);
        Assert.True(_a.GameObject.ActiveSelf);
        Assert.Same(Manager.Transform, _a.Transform.Parent);
        Assert.Equal(1f, _a.CanvasGroup!.Alpha);
    }

    /// <summary>
    /// Any name other than A or B gives C, so scripts must keep to these three letters.
    /// </summary>
    private PopupController Find(string name) => name switch
    {
        "A" => _a,
        "B" => _b,
        _ => _c,
    };
}
