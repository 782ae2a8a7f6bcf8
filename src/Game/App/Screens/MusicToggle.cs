using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The music switch of the settings panel; the audio manager starts or stops the music with it.</summary>
public sealed class MusicToggle : Toggle
{
    public override void LoadToggle()
    {
        var value = AudioManager.IsMusicEnabled.Value;
        AudioManager.Instance?.SetMusic(value);
        UpdateToggle(value);
    }

    public override void SetToggle()
    {
        var value = !AudioManager.IsMusicEnabled.Value;
        if (AudioManager.Instance is { } audio) audio.SetMusic(value);
        else AudioManager.IsMusicEnabled.Value = value;
        UpdateToggle(value);
    }
}
