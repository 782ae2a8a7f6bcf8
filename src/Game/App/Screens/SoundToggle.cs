using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The sound-effects switch of the settings panel.</summary>
public sealed class SoundToggle : SavedBoolToggle
{
    protected override SavedBool Setting => AudioManager.IsSoundEnabled;
}
