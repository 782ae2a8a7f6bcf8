/*
 * Checks how raw pointer samples become press, drag, click and cancel events, and the per-frame
 * flags that game code polls. Frames feeds a position and pressed state and then steps the Host,
 * so one tuple stands for one frame. The constructor subscribes to the pointer service and
 * collects event types in _events, which the tests compare as an exact sequence. InputProbe reads
 * the polled side from inside Update.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Input;

using Input = VoxelVolley.Engine.Input;

public sealed class PointerInputTests : EngineFixture
{
    /// <summary>
    /// Starts empty for each test because xUnit builds a new instance per test; a test that checks
    /// several gestures clears it in between.
    /// </summary>
    private readonly List<PointerEventType> _events = new();

    public PointerInputTests() => Pointer.EventRaised += e => _events.Add(e.Type);

    private PointerInput Pointer => Runtime.GetService<PointerInput>();

    /// <summary>Feeds one sample per frame, the way the host does in frame step 2.</summary>
    private void Frames(params (float X, float Y, bool Pressed)[] samples)
    {
        foreach (var (x, y, pressed) in samples)
        {
            // The sample has to be fed before the step, since the step is what turns it into
            // events and frame flags.
            Pointer.Feed(new Vector2(x, y), pressed);
            Host.Step();
        }
    }

    [Fact]
    public void A_tap_gives_down_up_and_click()
    {
        // The pointer wanders by (4, 3), a distance of 5, which stays under the drag threshold of
        // 10. PressPosition keeps the place of the press, not of the release.
        Frames((100, 200, false), (100, 200, true), (104, 203, true), (104, 203, false));
        Assert.Equal(new[] { PointerEventType.Down, PointerEventType.Up, PointerEventType.Click }, _events);
        Assert.Equal(new Vector2(100, 200), Pointer.PressPosition);
    }

    [Fact]
    public void A_drag_past_the_threshold_gives_begin_drag_drags_and_end_drag_but_no_click()
    {
        // Offsets from the press are 6, 12, 12 and then about 31.6. The first stays below the
        // threshold, the second raises BeginDrag and Drag together, the repeated position raises
        // nothing, and the last move raises the second Drag.
        Frames((100, 100, true), (106, 100, true), (112, 100, true), (112, 100, true), (130, 110, true), (130, 110, false));

        Assert.Equal(
            new[]
            {
                PointerEventType.Down, PointerEventType.BeginDrag, PointerEventType.Drag, PointerEventType.Drag,
                PointerEventType.EndDrag, PointerEventType.Up,
            },
            _events);
    }

    [Fact]
    public void Moving_exactly_the_threshold_is_still_a_click()
    {
        Frames((0, 0, true), (10, 0, true), (10, 0, false));
        Assert.Equal(new[] { PointerEventType.Down, PointerEventType.Up, PointerEventType.Click }, _events);
    }

    [Fact]
    public void A_release_far_from_the_press_is_a_drag_even_without_a_frame_in_between()
    {
        // The first sample beyond the threshold is also the release, so that single frame has to
        // yield the whole drag sequence before Up.
        Frames((0, 0, true), (50, 0, false));
        Assert.Equal(
            new[] { PointerEventType.Down, PointerEventType.BeginDrag, PointerEventType.Drag, PointerEventType.EndDrag, PointerEventType.Up },
            _events);
    }

    [Fact]
    public void A_cancelled_gesture_gives_neither_click_nor_end_drag_and_the_next_press_starts_afresh()
    {
        Frames((0, 0, true), (30, 0, true));
        Pointer.CancelGesture();
        // The pointer is still down after the cancel, yet neither moving on to 40 nor letting go
        // raises an event; only a new press does.
        Frames((40, 0, true), (40, 0, false));
        Assert.Equal(new[] { PointerEventType.Down, PointerEventType.BeginDrag, PointerEventType.Drag, PointerEventType.Cancel }, _events);

        _events.Clear();
        Frames((5, 5, true));
        // Here the cancel comes before a drag has begun, and the release that follows must not
        // turn into a click.
        Pointer.CancelGesture();
        Frames((5, 5, false));
        Assert.Equal(new[] { PointerEventType.Down, PointerEventType.Cancel }, _events);

        _events.Clear();
        Frames((7, 7, true), (7, 7, false));
        Assert.Equal(new[] { PointerEventType.Down, PointerEventType.Up, PointerEventType.Click }, _events);
    }

    /// <summary>Records what game code sees in Update, one line per frame.</summary>
    private sealed class InputProbe : Behaviour
    {
        public List<string> Seen { get; } = new();

        protected internal override void Update()
        {
            // A dash marks a frame without a touch; GetTouch(0) is asked only when there is one.
            var phase = Input.TouchCount > 0 ? Input.GetTouch(0).Phase.ToString() : "-";
            Seen.Add($"{(Input.GetMouseButtonDown(0) ? "D" : "")}{(Input.GetMouseButton(0) ? "H" : "")}{(Input.GetMouseButtonUp(0) ? "U" : "")} {phase} {Input.MousePosition.X}");
        }
    }

    [Fact]
    public void Game_code_sees_each_frame_flag_in_exactly_one_frame()
    {
        var probe = new GameObject("Probe").AddComponent<InputProbe>();
        // One step without a sample records the idle line that opens the expected list.
        Host.Step();
        Frames((1, 0, true), (1, 0, true), (3, 0, true), (3, 0, false));
        Host.Step();

        // In the release frame the held flag is already gone, but the touch is still reported once
        // as Ended. A frame later the touch is gone too, while the mouse position stays at 3.
        Assert.Equal(new[] { " - 0", "DH Began 1", "H Stationary 1", "H Moved 3", "U Ended 3", " - 3" }, probe.Seen);
    }

    [Fact]
    public void Deltas_and_the_event_stream_carry_positions()
    {
        var stream = new List<PointerEvent>();
        Pointer.EventRaised += stream.Add;
        Frames((10, 10, true), (40, 20, true));
        Assert.Equal(new Vector2(30, 10), Pointer.Delta);
        var drag = stream.Single(e => e.Type == PointerEventType.Drag);
        Assert.Equal(new PointerEvent(PointerEventType.Drag, new Vector2(40, 20), new Vector2(10, 10), new Vector2(30, 10)), drag);
        // The last sample was still pressed, so the drag is open when the test ends.
        Assert.True(Pointer.IsDragging);
    }
}
