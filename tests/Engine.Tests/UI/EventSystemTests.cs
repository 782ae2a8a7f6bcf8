/*
 * Drives the event system with simulated taps and drags and checks which object receives which
 * event, in what order. Recorders on the test objects write into the shared _journal, while
 * buttons count their clicks through OnClick. Tap and Gesture play whole interactions; tests that
 * must stop halfway call Pointer.Feed and then Host.Step, since fed input is handled when the host
 * steps. Offsets from Centre are in screen pixels, equal to canvas units on these canvases.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class EventSystemTests : UiFixture
{
    private static readonly Vector2 Centre = new(540f, 960f);
    private readonly List<string> _journal = new();

    /// <summary>
    /// Adds an Image so that raycasts can hit the box, and a recorder tied to the shared journal.
    /// Siblings created later draw on top, so the order of calls decides which one is topmost.
    /// </summary>
    private EventRecorder Recorder(Transform parent, string name, float w, float h, float x = 0f, float y = 0f)
    {
        var rt = Box(name, parent, w, h, x, y);
        rt.GameObject.AddComponent<Image>();
        var r = rt.GameObject.AddComponent<EventRecorder>();
        r.Journal = _journal;
        return r;
    }

    [Fact]
    public void A_tap_sends_down_up_and_click_to_the_topmost_target()
    {
        var canvas = MakeCanvas();
        Recorder(canvas.Transform, "Back", 800f, 800f);
        Recorder(canvas.Transform, "Front", 200f, 200f);
        Tap(Centre);
        Assert.Equal(new[] { "Front.Down", "Front.Up", "Front.Click" }, _journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        var canvas = MakeCanvas();
        var card = Recorder(canvas.Transform, "Card", 400f, 400f);
        // The icon has no handler: its presses and clicks belong to the card.
        Box("Icon", card.Transform, 100f, 100f).GameObject.AddComponent<Image>();
        // A click-only child takes the click but lets the press bubble up.
        var badge = Box("Badge", card.Transform, 100f, 100f, 150f, 150f);
        badge.GameObject.AddComponent<Image>();
        badge.GameObject.AddComponent<ClickRecorder>().Journal = _journal;

        Tap(Centre);
        // This point is the middle of the badge, which spans 100 to 200 on both axes and so still
        // lies on the card. The card takes the press, but the nearest click handler is the badge.
        // The journal therefore gains Down and Up from the card and no Click from either.
        Tap(Centre + new Vector2(150f, 150f));
        Assert.Equal(new[] { "Card.Down", "Card.Up", "Card.Click", "Card.Down", "Card.Up" }, _journal);
    }

    [Fact]
    public void A_drag_past_the_threshold_sends_drag_events_and_no_click()
    {
        var canvas = MakeCanvas();
        Recorder(canvas.Transform, "Board", 800f, 800f);
        Pointer.DragThreshold = 10f;
        // 6 pixels stays a tap-in-progress; 30 crosses the threshold.
        Gesture(Centre, Centre + new Vector2(6f, 0f), Centre + new Vector2(30f, 0f), Centre + new Vector2(60f, 0f));
        // The move to 6 pixels leaves no entry. The two Drag entries match the moves to 30 and 60,
        // so the move that crosses the threshold both begins the drag and reports it. EndDrag
        // comes before Up.
        Assert.Equal(new[] { "Board.Down", "Board.BeginDrag", "Board.Drag", "Board.Drag", "Board.EndDrag", "Board.Up" }, _journal);
    }

    [Fact]
    public void A_drag_that_another_object_takes_releases_the_press_without_a_click()
    {
        var canvas = MakeCanvas();
        var list = Recorder(canvas.Transform, "List", 800f, 800f);
        var button = Box("Button", list.Transform, 200f, 100f);
        button.GameObject.AddComponent<Image>();
        var clicks = 0;
        var b = button.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks++);

        // The button takes the press but has no use for drags, so the drag goes to the list above
        // it. That is why the journal holds drag events from List and no List.Down or List.Up.
        Gesture(Centre, Centre + new Vector2(0f, 40f), Centre + new Vector2(0f, 80f));
        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);
        Assert.Equal(new[] { "List.BeginDrag", "List.Drag", "List.Drag", "List.EndDrag" }, _journal);

        // A normal tap afterwards shows that the interrupted press left nothing behind that blocks
        // the button.
        Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_away_from_the_press_target_does_not_click()
    {
        var canvas = MakeCanvas();
        var b = Box("Button", canvas.Transform, 100f, 100f).GameObject.AddComponent<Button>();
        b.GameObject.AddComponent<Image>();
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // Keeps the 300 pixel move below the drag threshold. The missing click is then due to the
        // release point, which lies outside the button's 50 pixel half-width, and not to a drag.
        Pointer.DragThreshold = 1000f;
        Gesture(Centre, Centre + new Vector2(300f, 0f));
        Assert.Equal(0, clicks);
        Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_cancelled_gesture_ends_without_up_click_or_end_drag_and_resets_widgets()
    {
        var canvas = MakeCanvas();
        var target = Recorder(canvas.Transform, "Target", 400f, 400f);
        // Button and recorder sit on the same object and both react to its events, so the test can
        // follow the widget's state and the raw events together.
        var button = target.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var events = Runtime.GetService<EventSystem>();

        Pointer.Feed(Centre, true);
        Host.Step();
        Assert.True(button.IsPressed);
        events.CancelGesture();
        Host.Step();
        Assert.False(button.IsPressed);
        Assert.Null(events.CurrentGesture);
        // The rest of that press is ignored until the finger lifts; the next tap works.
        Pointer.Feed(Centre + new Vector2(50f, 0f), true);
        Host.Step();
        Pointer.Feed(Centre, false);
        Host.Step();
        Assert.Equal(new[] { "Target.Down" }, _journal);
        Assert.Equal(0, clicks);

        Tap(Centre);
        Assert.Equal(1, clicks);

        // The second round cancels in the middle of a drag instead of a plain press. The release
        // is fed after the cancel and before the next step, and must add neither EndDrag nor Up.
        _journal.Clear();
        Pointer.Feed(Centre, true);
        Host.Step();
        Pointer.Feed(Centre + new Vector2(100f, 0f), true);
        Host.Step();
        events.CancelGesture();
        Pointer.Feed(Centre + new Vector2(200f, 0f), false);
        Host.Step();
        Assert.Equal(new[] { "Target.Down", "Target.BeginDrag", "Target.Drag" }, _journal);
    }

    /// <summary>
    /// Cancels from inside event handlers, while the system is still delivering the event.
    /// Cancelling on Down must leave the button neither clicked nor pressed. Cancelling on Click
    /// comes after Down and Up have gone out, so both taps on the blocker record all three events.
    /// </summary>
    [Fact]
    public void A_handler_that_cancels_the_gesture_ends_it_cleanly()
    {
        var canvas = MakeCanvas();
        var blocker = Recorder(canvas.Transform, "Blocker", 400f, 400f);
        blocker.GameObject.AddComponent<CancelOnClick>();
        var button = Box("Button", canvas.Transform, 100f, 100f, 0f, 400f);
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<CancelOnDown>();
        var b = button.GameObject.AddComponent<Button>();
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        Tap(Centre + new Vector2(0f, 400f));
        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);
        Assert.Null(Runtime.GetService<EventSystem>().CurrentGesture);

        Tap(Centre);
        Tap(Centre);
        Assert.Equal(new[] { "Blocker.Down", "Blocker.Up", "Blocker.Click", "Blocker.Down", "Blocker.Up", "Blocker.Click" }, _journal);
        // Without this check, an error that was logged rather than thrown during the nested cancel
        // would go unnoticed.
        Assert.DoesNotContain(Logged, entry => entry.Level >= LogLevel.Error);
    }

    private sealed class CancelOnDown : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => EventSystem.Current.CancelGesture();
    }

    private sealed class CancelOnClick : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => EventSystem.Current.CancelGesture();
    }

    [Fact]
    public void Buttons_do_not_click_when_not_interactable_or_under_a_non_interactable_group()
    {
        var canvas = MakeCanvas();
        var panel = Box("Panel", canvas.Transform, 400f, 400f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var rt = Box("Button", panel, 200f, 200f);
        var image = rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        // Ties the button's state colours to this image, so its Tint shows which state the button
        // is in.
        button.TargetGraphic = image;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        Tap(Centre);
        Assert.Equal(button.DisabledColor, image.Tint);
        // The button's own flag goes back on before the group's goes off, so each is tested alone.
        // The count of 0 below covers both taps.
        button.Interactable = true;
        group.Interactable = false;
        Tap(Centre);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, image.Tint);
    }

    [Fact]
    public void A_button_squeezes_while_held_and_comes_back_after_the_click()
    {
        var canvas = MakeCanvas();
        var rt = Box("Button", canvas.Transform, 200f, 200f);
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        Pointer.Feed(Centre, true);
        // Ten steps with the pointer held bring the scale to about 0.92, and sixty after the
        // release return it to 1.
        Host.Step(10);
        Assert.Equal(0.92f, rt.LocalScale.X, 2);
        Pointer.Feed(Centre, false);
        Host.Step(60);
        Assert.Equal(1f, rt.LocalScale.X, 3);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void World_objects_get_events_only_when_no_ui_is_hit()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cube = new GameObject("Cube");
        cube.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        cube.AddComponent<EventRecorder>().Journal = _journal;
        var canvas = MakeCanvas();
        // The HUD spans 450 to 750 pixels above the centre, so the first tap meets no UI and
        // reaches the cube through its collider.
        Recorder(canvas.Transform, "Hud", 300f, 300f, 0f, 600f);

        Tap(Centre);
        Tap(Centre + new Vector2(0f, 600f));
        Assert.Equal(new[] { "Cube.Down", "Cube.Up", "Cube.Click", "Hud.Down", "Hud.Up", "Hud.Click" }, _journal);
    }
}
