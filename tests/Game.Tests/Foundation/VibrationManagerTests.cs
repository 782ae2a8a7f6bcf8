/*
 * Checks the static vibrate calls and the repeating buzz that VibrationManager gives while
 * blasters shoot. Each test boots a whole game, acts through the manager or by stepping the host's
 * time, and counts what the recording haptics service was asked to play.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Haptics;

namespace VoxelVolley.Game.Tests.Foundation;

public sealed class VibrationManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Needs the booted game's service to be the recorder; with another implementation the cast
    /// throws.
    /// </summary>
    private static RecordingHapticsService Recorder => (RecordingHapticsService)VibrationManager.Service;

    /// <summary>
    /// Using nameof ties each row to a real method, so a rename can't leave a stale string behind
    /// for Call, which looks the method up by reflection.
    /// </summary>
    public static TheoryData<string, HapticPreset> Operations => new()
    {
        { nameof(VibrationManager.VibrateSelection), HapticPreset.Selection },
        { nameof(VibrationManager.VibrateSuccess), HapticPreset.Success },
        { nameof(VibrationManager.VibrateWarning), HapticPreset.Warning },
        { nameof(VibrationManager.VibrateFailure), HapticPreset.Failure },
        { nameof(VibrationManager.VibrateRigid), HapticPreset.RigidImpact },
        { nameof(VibrationManager.VibrateSoft), HapticPreset.SoftImpact },
        { nameof(VibrationManager.VibrateLight), HapticPreset.LightImpact },
        { nameof(VibrationManager.VibrateMedium), HapticPreset.MediumImpact },
        { nameof(VibrationManager.VibrateHeavy), HapticPreset.HeavyImpact },
    };

    private static void Call(string operation) => typeof(VibrationManager).GetMethod(operation)!.Invoke(null, null);

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_plays_its_preset_only_while_the_switch_is_on(string operation, HapticPreset preset)
    {
        Call(operation);
        Assert.Equal([preset], Recorder.Played);

        VibrationManager.IsEnabled.Value = false;
        Call(operation);
        // Still 1, the play from before the switch went off.
        Assert.Equal(1, Recorder.TotalCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Shooting_blasters_buzz_every_fifteen_hundredths_of_a_second_however_many_shoot(int shooting)
    {
        var manager = SceneManager.FindObjectOfType<VibrationManager>()!;
        manager.ShootingBlasterCount = () => shooting;

        _game.Host.StepSeconds(1f);

        // One second at 0.15 s per buzz is about 6.7 intervals, so 6 or 7 depending on where steps
        // fall. Two shooters must not double it.
        Assert.InRange(Recorder.Count(HapticPreset.Selection), 6, 7);
        Assert.Equal(Recorder.TotalCount, Recorder.Count(HapticPreset.Selection));
    }

    [Fact]
    public void No_buzz_without_shooting_with_the_switch_off_or_while_game_time_stands_still()
    {
        var manager = SceneManager.FindObjectOfType<VibrationManager>()!;
        // The delegate captures this variable, so changing it later changes what the manager sees.
        var shooting = 0;
        manager.ShootingBlasterCount = () => shooting;
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(0, Recorder.TotalCount);

        shooting = 1;
        Time.TimeScale = 0f;
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(0, Recorder.TotalCount);

        Time.TimeScale = 1f;
        VibrationManager.IsEnabled.Value = false;
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(0, Recorder.TotalCount);

        VibrationManager.IsEnabled.Value = true;
        // Just over one interval, so exactly one buzz is due; the blocked half seconds before must
        // not have saved up more.
        _game.Host.StepSeconds(0.16f);
        Assert.Equal(1, Recorder.TotalCount);
    }
}
