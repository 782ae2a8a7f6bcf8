/*
 * Checks how toggles, sliders and input fields react to simulated input on a 1080 x 1920 headless
 * screen. A test builds its widget under a fresh canvas, then feeds the pointer through Tap and
 * Gesture, queues keys on the UIKeyboard service, or sets the widget from code. Tap and Gesture
 * step the host themselves, while queued keys need a Host.Step before their effect can be read.
 * Listeners write to local lists, so the asserts cover the order and number of change events as
 * well as the end state.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class WidgetTests : UiFixture
{
    /// <summary>
    /// Half of the 1080 x 1920 screen that the UiFixture constructor sets. The canvas scale is 1 at
    /// that size, so an offset from here in pixels equals a Box position in canvas units.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (var i = 0; i < 3; i++)
        {
            // The centres land at x = -200, 0 and 200, so the 100 wide boxes do not overlap and a
            // tap hits one toggle only.
            var rt = Box("Toggle" + i, canvas.Transform, 100f, 100f, -200f + i * 200f);
            rt.GameObject.AddComponent<Image>();
            var check = Box("Check", rt, 50f, 50f).GameObject.AddComponent<Image>();
            var t = rt.GameObject.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            toggles.Add(t);
        }

        // Listening starts after the group is assigned, so events raised during set-up stay out of
        // the list.
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The lambda needs its own copy: a for loop has a single i, which would read 3 by the
            // time a tap fires the listener.
            var index = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add(index + ":" + on));
        }

        Tap(Centre + new Vector2(-200f, 0f));
        Tap(Centre + new Vector2(200f, 0f));
        // The one that is on stays on when switching off is not allowed.
        Tap(Centre + new Vector2(200f, 0f));
        // The third tap adds no entry. On the second, the group reports the old toggle going off
        // before the new one reports going on.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The check image is the visible state, so its Enabled flag has to follow IsOn.
        Assert.True(toggles[2].Graphic!.Enabled);
        Assert.False(toggles[0].Graphic!.Enabled);

        group.AllowSwitchOff = true;
        Tap(Centre + new Vector2(200f, 0f));
        Assert.False(group.AnyTogglesOn());
        toggles[1].SetIsOnWithoutNotify(true);
        // The fourth entry comes from the tap that switched the last toggle off.
        // SetIsOnWithoutNotify adds none.
        Assert.Equal(4, changes.Count);
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_and_drives_its_fill_and_handle()
    {
        var canvas = MakeCanvas();
        var rt = Box("Slider", canvas.Transform, 400f, 40f);
        rt.GameObject.AddComponent<Image>();
        // The stretched area is as wide as the slider, 400 units, so a press maps to (x + 200) /
        // 400 of the range.
        var area = RectTransform.Create("Area", rt);
        area.Stretch();
        var fill = RectTransform.Create("Fill", area);
        fill.GameObject.AddComponent<Image>();
        var handle = RectTransform.Create("Handle", area);
        handle.GameObject.AddComponent<Image>();
        handle.SizeDelta = new Vector2(40f, 0f);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // 100 right of the centre is 300 / 400 = 0.75 of the range, or 7.5, which whole numbers
        // turn into 8. The fill's anchor follows the rounded value, 0.8, and not the pressed 0.75.
        Tap(Centre + new Vector2(100f, 0f));
        Assert.Equal(8f, slider.Value);
        Assert.Equal(0.8f, fill.AnchorMax.X, 4);
        // The press gives 5, the first move 100 / 400 of 10 = 2.5, which becomes 2, and the last
        // move lies past the left end and clamps to 0. With 7.5 going to 8 above, halves go to the
        // even number. The release repeats the last point and so reports nothing new.
        Gesture(Centre, Centre + new Vector2(-100f, 0f), Centre + new Vector2(-400f, 0f));
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, handle.AnchorMin.X);
        Assert.Equal(new[] { 8f, 5f, 2f, 0f }, values);
        // Assigning from code clamps to MaxValue just as a drag does.
        slider.Value = 42f;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void An_input_field_takes_focus_on_tap_edits_at_the_caret_and_ends_on_a_tap_elsewhere()
    {
        var canvas = MakeCanvas();
        var rt = Box("Field", canvas.Transform, 600f, 80f);
        rt.GameObject.AddComponent<Image>();
        var text = Box("Text", rt, 580f, 70f).GameObject.AddComponent<Text>();
        var placeholder = Box("Hint", rt, 580f, 70f).GameObject.AddComponent<Text>();
        placeholder.Value = "Type here";
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 8;
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);
        var keyboard = Runtime.GetService<UIKeyboard>();
        var events = Runtime.GetService<EventSystem>();

        // Typing before focus goes nowhere.
        keyboard.Type("x");
        // This step also uses up the x: it does not reappear once the field gains focus, as the
        // first recorded change is "h".
        Host.Step();
        Assert.Equal(string.Empty, field.Value);

        Tap(Centre);
        Assert.True(field.IsFocused);
        Assert.True(events.IsTyping);
        // The keys are handled in the order queued, within one step. Left puts the caret at 3, so
        // the "l" makes "hello", End moves to 5, and the limit of 8 lets in only " wo" of "
        // world!".
        keyboard.Type("helo");
        keyboard.Press(UIKey.Left);
        keyboard.Type("l");
        keyboard.Press(UIKey.End);
        keyboard.Type(" world!");
        Host.Step();
        Assert.Equal("hello wo", field.Value);
        Assert.Equal("hello wo", text.Value);
        Assert.False(placeholder.Enabled);
        keyboard.Press(UIKey.Backspace);
        Host.Step();
        Assert.Equal("hello w", field.Value);
        Assert.Equal(7, field.CaretPosition);
        // The caret is at the end, index 7, so it stands at the right edge of the last glyph,
        // number 6: its start plus its advance.
        var (bottom, height) = field.CaretGeometry();
        Assert.Equal(text.Layout.Glyphs[6].Baseline.X + text.Layout.Glyphs[6].Advance, bottom.X, 3);
        Assert.True(height > 0f);
        // One event per character accepted or removed. The characters refused by the limit raise
        // none.
        Assert.Equal(new[] { "h", "he", "hel", "helo", "hello", "hello ", "hello w", "hello wo", "hello w" }, changes);

        // 500 units up is on the screen but outside the 80 high field, so the tap takes the focus
        // away and ends the edit once.
        Tap(Centre + new Vector2(0f, 500f));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "hello w" }, ended);
        keyboard.Type("zzz");
        Host.Step();
        Assert.Equal("hello w", field.Value);
    }

    public static TheoryData<string, int, int, int> CaretPlaces => new()
    {
        // 100 wide holds 10 characters of size 20, so "hello world" wraps to "hello" / "world" and drops the space.
        { "hello world", 3, 0, 3 },
        { "hello world", 5, 0, 5 },
        { "hello world", 6, 1, 0 },
        { "hello world", 8, 1, 2 },
        { "hello world", 11, 1, 5 },
        // The face takes two UTF-16 units but one glyph.
        { "a\U0001F600b", 1, 0, 1 },
        { "a\U0001F600b", 3, 0, 2 },
        { "a\U0001F600b", 4, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(CaretPlaces))]
    public void The_caret_stands_before_the_character_at_its_text_index_wherever_layout_put_it(string value, int caret, int line, int column)
    {
        var canvas = MakeCanvas();
        var rt = Box("Field", canvas.Transform, 100f, 200f);
        var text = Box("Text", rt, 100f, 200f).GameObject.AddComponent<Text>();
        text.FontSize = 20f;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Value = value;
        field.CaretPosition = caret;

        var (bottom, height) = field.CaretGeometry();

        // Upper-left in a box from (-50, -100) to (50, 100): columns are 10 wide, lines 24 high, bottoms from 76 down.
        Assert.Equal(-50f + 10f * column, bottom.X, 3);
        Assert.Equal(76f - 24f * line, bottom.Y, 3);
        Assert.Equal(24f, height, 3);
    }

    [Fact]
    public void Enter_ends_a_single_line_field_and_types_a_break_in_a_multi_line_one()
    {
        var canvas = MakeCanvas();
        var rt = Box("Field", canvas.Transform, 600f, 300f);
        rt.GameObject.AddComponent<Image>();
        var field = rt.GameObject.AddComponent<InputField>();
        var keyboard = Runtime.GetService<UIKeyboard>();
        // Focus is taken by a call here, so no tap has to hit the field.
        field.ActivateInputField();
        keyboard.Type("a");
        keyboard.Press(UIKey.Enter);
        Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("a", field.Value);

        // The "a" is kept from the first edit and the new text goes in after it, which is why the
        // result starts with "ab".
        field.LineType = InputLineType.MultiLineNewline;
        field.ActivateInputField();
        keyboard.Type("b");
        keyboard.Press(UIKey.Enter);
        keyboard.Type("c");
        Host.Step();
        Assert.True(field.IsFocused);
        Assert.Equal("ab\nc", field.Value);
    }

    [Fact]
    public void Editing_never_splits_a_character_made_of_two_halves()
    {
        const string Face = "\U0001F600"; // two UTF-16 units
        var canvas = MakeCanvas();
        var rt = Box("Field", canvas.Transform, 600f, 80f);
        rt.GameObject.AddComponent<Image>();
        var field = rt.GameObject.AddComponent<InputField>();
        var keyboard = Runtime.GetService<UIKeyboard>();
        field.ActivateInputField();

        keyboard.Type("a" + Face + "b");
        // The text is four units long. The first Left goes from 4 to 3, the second jumps over both
        // halves of the face to 1.
        keyboard.Press(UIKey.Left);
        keyboard.Press(UIKey.Left);
        Host.Step();
        Assert.Equal(1, field.CaretPosition);
        // Right jumps from 1 to 3, and Backspace then removes both units, which leaves the caret
        // at 1.
        keyboard.Press(UIKey.Right);
        keyboard.Press(UIKey.Backspace);
        Host.Step();
        Assert.Equal("ab", field.Value);
        Assert.Equal(1, field.CaretPosition);

        field.Value = "a" + Face;
        // Delete works forward from the caret, so it has to take both units after index 1.
        field.CaretPosition = 1;
        keyboard.Press(UIKey.Delete);
        Host.Step();
        Assert.Equal("a", field.Value);

        // With room for one unit only, the character stays out whole.
        field.CharacterLimit = 2;
        keyboard.Press(UIKey.End);
        keyboard.Type(Face);
        Host.Step();
        Assert.Equal("a", field.Value);
        // The refused face leaves its free unit unused, so a one-unit character still fits.
        keyboard.Type("c");
        Host.Step();
        Assert.Equal("ac", field.Value);

        // Set from code past the limit, the text is cut before the character, not through it.
        field.Value = "b" + Face;
        Assert.Equal("b", field.Value);
    }
}
