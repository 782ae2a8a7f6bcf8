using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The personalise page's switch for the celebration that plays when a level's last voxel falls.</summary>
public sealed class WinSequenceToggle : SavedBoolToggle
{
    protected override SavedBool Setting => LevelStateManager.IsWinSequenceAnimationEnabled;
}
