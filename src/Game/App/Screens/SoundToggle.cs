using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The sound-effects switch of the settings panel.</summary>
public sealed class SoundToggle : Toggle
{
    public override void LoadToggle() => UpdateToggle(AudioManager.IsSoundEnabled.Value);

    public override void SetToggle()
    {
        AudioManager.IsSoundEnabled.Value = !AudioManager.IsSoundEnabled.Value;
        UpdateToggle(AudioManager.IsSoundEnabled.Value);
    }
}
