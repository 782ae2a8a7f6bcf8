using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The haptics switch of the settings panel.</summary>
public sealed class VibrationToggle : SavedBoolToggle
{
    protected override SavedBool Setting => VibrationManager.IsEnabled;
}
