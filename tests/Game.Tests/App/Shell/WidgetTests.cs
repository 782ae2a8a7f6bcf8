/*
 * Exercises the small shell widgets one at a time by setting their properties, stepping the host
 * and reading back what they show. Most tests build the widget on a new object, while the toast
 * and the currency values come from managers of the running game. A widget that reads its settings
 * on activation is configured while its object is inactive and switched on afterwards. Host.Step
 * advances whole frames, so an assertion without a step before it checks an immediate effect, and
 * one after a step checks animation or input.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shell;

public class WidgetTests : GameFixture
{
    /// <summary>
    /// 999 stays plain because it is below a thousand. 2,345,678 is 2.345678 million, which rounds
    /// up to 2.35M.
    /// </summary>
    [Theory]
    [InlineData(999L, true, "999")]
    [InlineData(1500L, true, "1.5K")]
    [InlineData(1500L, false, "1500")]
    [InlineData(2_345_678L, true, "2.35M")]
    public void A_currency_text_shows_plain_or_lettered_amounts(long amount, bool lettered, string expected)
    {
        var rt = RectTransform.Create("Counter");
        var text = rt.GameObject.AddComponent<Text>();
        // Inactive before the component is added, so the currency type and lettering are already
        // set when the counter first becomes active.
        rt.GameObject.SetActive(false);
        var counter = rt.GameObject.AddComponent<CurrencyListenerText>();
        counter.CurrencyType = CurrencyType.Coin;
        counter.ShowLettered = lettered;
        rt.GameObject.SetActive(true);
        CurrencyManager.Instance!.GetCurrency(CurrencyType.Coin).Value = amount;
        Assert.Equal(expected, text.Value);
        // An inactive counter must not follow its currency: the coins change to 7 and the text
        // keeps the earlier amount.
        rt.GameObject.SetActive(false);
        CurrencyManager.Instance.GetCurrency(CurrencyType.Coin).Value = 7;
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void The_alert_toast_stays_its_time_a_tap_sends_it_away_and_a_second_show_restarts_it()
    {
        var alert = UIManager.Instance!.AlertText!;
        alert.Show();
        Host.Step(60);
        Assert.Equal(1f, alert.Toaster!.LocalScale.X, 3);
        // Showing again puts the scale back to 0 at once, before a frame passes, and restarts the
        // stay. The check 150 frames later is 210 frames after the first show. A toast takes no
        // more than 180 frames to go, so it would already be hidden had the first timer kept
        // running.
        alert.Show();
        Assert.Equal(0f, alert.Toaster.LocalScale.X);
        Host.Step(150);
        Assert.True(alert.GameObject.ActiveSelf);
        Host.Step(30);
        Assert.False(alert.GameObject.ActiveSelf);

        alert.Show();
        Host.Step(20);
        // The press is only queued here and takes effect in the next step. That step clears
        // CanHideWithClick, so a second tap cannot start the hiding again, and 12 more frames
        // finish it.
        Runtime.GetService<PointerInput>().Feed(new Vector2(20f, 20f), pressed: true);
        Host.Step();
        Assert.False(alert.CanHideWithClick);
        Host.Step(12);
        Assert.False(alert.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_fill_is_clamped_and_the_same_value_rebuilds_nothing(float value, float stored)
    {
        var image = RectTransform.Create("Bar").GameObject.AddComponent<SlicedFilledImage>();
        image.FillAmount = value;
        Assert.Equal(stored, image.FillAmount);
        // Read after the first assignment, so only the second one, which writes the value already
        // stored, could raise the version.
        var version = image.Version;
        image.FillAmount = stored;
        Assert.Equal(version, image.Version);
    }

    /// <summary>
    /// Half of a 100 by 20 rectangle. Right and Up keep the origin and halve one side, while Left
    /// and Down also move the origin, to x = 50 and y = 10, so the kept part lies against the far
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Right, 0f, 0f, 50f, 20f)]
    [InlineData(FillDirection.Left, 50f, 0f, 50f, 20f)]
    [InlineData(FillDirection.Up, 0f, 0f, 100f, 10f)]
    [InlineData(FillDirection.Down, 0f, 10f, 100f, 10f)]
    public void A_fill_cuts_the_rectangle_along_its_direction(FillDirection direction, float x, float y, float width, float height) =>
        Assert.Equal(new Rect(x, y, width, height), SlicedFilledImage.FilledRect(new Rect(0f, 0f, 100f, 20f), direction, 0.5f));

    [Fact]
    public void A_sliced_fill_keeps_its_geometry_inside_the_filled_part()
    {
        var rt = RectTransform.Create("Bar");
        rt.SizeDelta = new Vector2(400f, 60f);
        var image = rt.GameObject.AddComponent<SlicedFilledImage>();
        image.Sprite = SpriteLibrary.Current.Get("bar");
        image.FillAmount = 0.3f;
        // The bar is 400 wide around its centre, from -200 to 200. A fill of 0.3 covers 120 units,
        // so the rightmost vertex belongs at -80: further right would spill out, and further left
        // would leave a gap.
        var xMax = image.Mesh.Vertices.Max(v => v.Position.X);
        Assert.Equal(-200f + 120f, xMax, 2);
    }

    [Fact]
    public void A_switch_jumps_when_inactive_and_slides_when_active()
    {
        var rt = RectTransform.Create("Switch");
        var knob = RectTransform.Create("Knob", rt);
        var toggle = rt.GameObject.AddComponent<TestSwitch>();
        toggle.Knob = knob;
        rt.GameObject.SetActive(false);
        // No step follows, so the knob has to reach 84 within the call itself.
        toggle.UpdateToggle(true);
        Assert.Equal(84f, knob.AnchoredPosition.X);
        rt.GameObject.SetActive(true);
        toggle.UpdateToggle(false);
        // Still at the old place: an active switch moves only as frames pass and arrives within
        // the ten stepped below.
        Assert.Equal(84f, knob.AnchoredPosition.X);
        Host.Step(10);
        Assert.Equal(-84f, knob.AnchoredPosition.X);
    }

    [Fact]
    public void A_scaling_wiggle_of_strength_four_point_four_pulses_to_one_point_one_and_rewinds_when_disabled()
    {
        var rt = RectTransform.Create("Wiggle");
        rt.GameObject.SetActive(false);
        var wiggle = rt.GameObject.AddComponent<TweenController>();
        wiggle.Type = SequenceType.Scaling;
        wiggle.Strength = 4.4f;
        rt.GameObject.SetActive(true);
        Host.Step(12);
        Assert.Equal(1.1f, rt.LocalScale.X, 3);
        // Disabling must restore the scale in the same call, and exactly, since no frame is
        // stepped and the comparison has no tolerance.
        wiggle.Enabled = false;
        Assert.Equal(Vector3.One, rt.LocalScale);
    }

    [Theory]
    [InlineData("player-42", true, "player-42")]
    [InlineData("   ", true, "kept")]
    [InlineData("   ", false, "   ")]
    public void Copy_on_click_puts_the_text_on_the_clipboard_unless_it_is_blank(string value, bool skipEmpty, string expected)
    {
        // A known text goes in first, so a skipped copy ("kept") can be told from a copied blank.
        Clipboard.Text = "kept";
        var rt = RectTransform.Create("Id");
        var text = RectTransform.Create("Label", rt).GameObject.AddComponent<Text>();
        text.Value = value;
        var copy = rt.GameObject.AddComponent<CopyTextOnClick>();
        // The label sits on a child and is never handed to the component, so Reset runs only after
        // the label exists.
        copy.Reset();
        copy.SkipEmptyText = skipEmpty;
        copy.OnPointerClick(null!);
        Assert.Equal(expected, Clipboard.Text);
    }

    [Fact]
    public void A_video_stopped_by_a_pause_is_not_restarted_once_its_guard_is_disabled()
    {
        var guard = new GameObject("Video").AddComponent<VideoPlayerLifecycleGuard>();
        var video = new FakeVideo { IsPlaying = true };
        guard.Player = video;
        Runtime.SetPaused(true);
        Assert.False(video.IsPlaying);
        // Disabled while still paused, so the guard has to give up its intention to restart the
        // video before the resume comes.
        guard.Enabled = false;
        Runtime.SetPaused(false);
        Assert.False(video.IsPlaying);

        // The same guard, enabled again, must stop and restart the video as usual, so the
        // disabling leaves no lasting effect.
        guard.Enabled = true;
        video.Play();
        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Assert.True(video.IsPlaying);
    }

    [Fact]
    public void A_fav_icon_slot_hides_without_a_texture()
    {
        var slot = RectTransform.Create("Fav").GameObject.AddComponent<FavIconSetter>();
        // No RawImage is assigned yet, so hiding the slot must work without one.
        slot.SetFavIcon(null);
        Assert.False(slot.GameObject.ActiveSelf);
        var texture = new Texture2D(2, 2);
        slot.FavIcon = RectTransform.Create("Raw").GameObject.AddComponent<RawImage>();
        slot.SetFavIcon(texture);
        Assert.True(slot.GameObject.ActiveSelf);
        Assert.Same(texture, slot.FavIcon.Texture);
    }

    /// <summary>
    /// Leaves loading and saving without effect on the test, so the knob moves only when
    /// UpdateToggle is called.
    /// </summary>
    private sealed class TestSwitch : SwitchToggle
    {
        public override void LoadToggle() => UpdateToggle(false);

        public override void SetToggle()
        {
        }
    }

    /// <summary>
    /// Keeps nothing but the playing flag, which can be set directly so a test may begin with a
    /// running video.
    /// </summary>
    private sealed class FakeVideo : IVideoPlayback
    {
        public bool IsPlaying { get; set; }

        public void Play() => IsPlaying = true;

        public void Stop() => IsPlaying = false;
    }
}
