using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Platform.Haptics;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The game's haptics: nine presets behind the player's switch, and a light buzz every 0.15 s of game time while
/// any docked blaster shoots.
/// </summary>
[ExecutionOrder(ExecutionOrders.VibrationManager)]
public sealed class VibrationManager : Behaviour
{
    /// <summary>Seconds of game time between two buzzes while blasters shoot.</summary>
    public const float ShootingBuzzInterval = 0.15f;

    /// <summary>The player's switch; read at every call.</summary>
    public static readonly SavedBool IsEnabled = new("Vibration", true);

    /// <summary>
    /// How many docked blasters are shooting now; the dock row supplies it when it starts. Without it nothing
    /// shoots, so nothing buzzes.
    /// </summary>
    public Func<int>? ShootingBlasterCount { get; set; }

    /// <summary>The haptics service the running game's platform chose.</summary>
    public static IHapticsService Service => PlatformServices.Require<IHapticsService>();

    public static void VibrateSelection() => Play(HapticPreset.Selection);

    public static void VibrateSuccess() => Play(HapticPreset.Success);

    public static void VibrateWarning() => Play(HapticPreset.Warning);

    public static void VibrateFailure() => Play(HapticPreset.Failure);

    public static void VibrateRigid() => Play(HapticPreset.RigidImpact);

    public static void VibrateSoft() => Play(HapticPreset.SoftImpact);

    public static void VibrateLight() => Play(HapticPreset.LightImpact);

    public static void VibrateMedium() => Play(HapticPreset.MediumImpact);

    public static void VibrateHeavy() => Play(HapticPreset.HeavyImpact);

    protected override void Start() => StartRoutine(ShootingBuzz());

    private IEnumerator ShootingBuzz()
    {
        while (true)
        {
            yield return BetterWaitForSeconds.Wait(ShootingBuzzInterval);
            if ((ShootingBlasterCount?.Invoke() ?? 0) > 0) VibrateSelection();
        }
    }

    private static void Play(HapticPreset preset)
    {
        if (!IsEnabled.Value) return;
        try
        {
            Service.Play(preset);
        }
        catch (Exception e)
        {
            // A haptics failure must never break the tap or the shot that asked for it.
            Log.Exception(e);
        }
    }
}
