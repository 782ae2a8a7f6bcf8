using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The haptics switch of the settings panel.</summary>
public sealed class VibrationToggle : Toggle
{
    public override void LoadToggle() => UpdateToggle(VibrationManager.IsEnabled.Value);

    public override void SetToggle()
    {
        VibrationManager.IsEnabled.Value = !VibrationManager.IsEnabled.Value;
        UpdateToggle(VibrationManager.IsEnabled.Value);
    }
}
