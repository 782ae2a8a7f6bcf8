/*
 * Drives the developer panel inside a running game and checks what reaches its log text and the
 * GameTuning values. Tests move a slider, or set a field's text and call its change handler, then
 * read the result back through GameTuning and the displayed text. Slider positions can be scaled,
 * so position, tuning value and text are checked separately. The last test starts two games on one
 * user data folder to show that a switch is kept between them.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

public sealed class DeveloperPanelTests
{
    private const string Separator = "\n<color=#000E29>-----------------------------------</color>\n";

    [Fact]
    public void Each_log_message_is_one_stamped_entry_with_its_separator()
    {
        // Without the remote configuration and the ad module, which log their own start to the panel.
        using var game = new GameFixture(new GameBootOptions().LeaveOut<RemoteConfigManager>().LeaveOut<AdManager>());
        var panel = CreativeCanvasController.Instance!;
        panel.LogMessage("first");
        // A step of 65 seconds always changes the minute as well as the second, so the two stamps
        // differ and show that each entry keeps the time it was logged.
        game.Clock.Advance(TimeSpan.FromSeconds(65));
        panel.LogMessage(string.Empty);

        var local = game.Clock.Now;
        // The empty message still gets its stamp and separator. The whole log is compared, so any
        // other entry would fail the test.
        var expected = $"<color=#000E29>[{local.AddSeconds(-65):HH:mm:ss}]</color> first" + Separator
            + $"<color=#000E29>[{local:HH:mm:ss}]</color> " + Separator;
        Assert.Equal(expected, panel.LogText);
    }

    [Fact]
    public void Whole_number_tuning_values_round_halves_to_even()
    {
        using var game = new GameFixture();
        var panel = CreativeCanvasController.Instance!;
        var slider = panel.rainbowShooterBulletCount!;
        // The position is divided by 10 before rounding: 25 gives 2.5 and becomes 2, 35 gives 3.5
        // and becomes 4. Rounding halves up would give 3 for the first, which is what tells the
        // two rules apart.
        slider.snapMultiplier = 10;
        slider.slider!.WholeNumbers = false;
        slider.slider.MaxValue = 1000f;

        slider.SetSlider(25f);
        Assert.Equal(2, GameTuning.RainbowShooterBulletCount);
        slider.SetSlider(35f);
        Assert.Equal(4, GameTuning.RainbowShooterBulletCount);
        Assert.Equal(-2, GameTuning.RoundToInt(-2.5f));
        // The field shows the scaled value before rounding, so it reads 3.5 while the tuning value
        // is 4.
        Assert.Equal("3.5", slider.value!.Value);
    }

    [Fact]
    public void Tuning_values_start_at_their_defaults_and_follow_the_sliders()
    {
        // The block form ends the game without a panel before the next one starts, so the two do
        // not overlap.
        using (new GameFixture(new GameBootOptions().LeaveOut<CreativeCanvasController>()))
        {
            // Without a panel, readers still get the starting values.
            Assert.Equal(25f, GameTuning.IdleRotationSpeedNoneBlasterShooting);
        }

        using var game = new GameFixture();
        var panel = CreativeCanvasController.Instance!;
        Assert.Equal(25f, GameTuning.IdleRotationSpeedNoneBlasterShooting);
        Assert.Equal(3f, GameTuning.IdleRotationSpeed5OrMoreBlasterShooting);
        Assert.Equal(60, GameTuning.RainbowShooterRequiredBulletCount);
        // The text shows the tuning value, not the slider position, which is ten times as large.
        Assert.Equal("25", panel.idleRotationSpeedNoneBlasterShooting!.value!.Value);

        // Tenths of a degree per second: the slider holds ten times the value.
        panel.idleRotationSpeedNoneBlasterShooting.SetSlider(125f);
        Assert.Equal(12.5f, GameTuning.IdleRotationSpeedNoneBlasterShooting);
        Assert.Equal("12.5", panel.idleRotationSpeedNoneBlasterShooting.value.Value);
    }

    /// <summary>
    /// Text that does not parse counts as 0 and raises no error. A comma is not taken as a decimal
    /// separator, so "7,5" gives 0 and not 7.5 or 75.
    /// </summary>
    [Theory]
    [InlineData("7.5", 7.5f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData("7,5", 0f)]
    public void Typing_into_a_numeric_field_moves_its_slider(string text, float expected)
    {
        using var game = new GameFixture();
        var panel = CreativeCanvasController.Instance!;
        var tuning = panel.rainbowShooterDrainGracePeriod!;
        tuning.value!.Value = text;
        tuning.OnInputFieldValueChanged();
        Assert.Equal(expected, GameTuning.RainbowShooterDrainGracePeriod);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("false", false)]
    public void Only_the_exact_word_true_switches_a_boolean_slider_on(string text, bool on)
    {
        using var game = new GameFixture();
        var panel = CreativeCanvasController.Instance!;
        var tuning = panel.rainbowShooterEnabled!;
        // The switch starts opposite to the expected result, so the test passes only if the typed
        // text really moves it.
        tuning.SetSlider(on ? 0f : 1f);
        tuning.value!.Value = text;
        tuning.OnInputFieldValueChanged();

        Assert.Equal(on, GameTuning.RainbowShooterEnabled);
        // The field is rewritten to match the switch: typing "True" or "1" leaves "false" on show.
        Assert.Equal(on ? "true" : "false", tuning.value.Value);
    }

    [Fact]
    public void The_rainbow_shooter_switch_survives_a_restart_whatever_the_scene_value()
    {
        // A fresh folder name means no earlier saved choice can affect the first game, which must
        // start with the switch on.
        var folder = Path.Combine(Path.GetTempPath(), "vv-panel-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new GameFixture(new GameBootOptions { UserDataPath = folder }))
            {
                Assert.True(GameTuning.RainbowShooterEnabled);
                CreativeCanvasController.Instance!.rainbowShooterEnabled!.SetSlider(0f);
                Assert.False(GameTuning.RainbowShooterEnabled);
            }

            // Ended without a flush of its own, as a killed app would be.
            using var game = new GameFixture(new GameBootOptions { UserDataPath = folder });
            var again = CreativeCanvasController.Instance!;
            // The saved choice has to reach the tuning value, the slider position and the text
            // alike, or the panel would show something other than what the game uses.
            Assert.False(GameTuning.RainbowShooterEnabled);
            Assert.Equal(0f, again.rainbowShooterEnabled!.GetValue());
            Assert.Equal("false", again.rainbowShooterEnabled.value!.Value);
        }
        finally
        {
            // The second game is disposed when the try block ends, before this runs, so the folder
            // is deleted only after both games are over.
            Directory.Delete(folder, recursive: true);
        }
    }
}
