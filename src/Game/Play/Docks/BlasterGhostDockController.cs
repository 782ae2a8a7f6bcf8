namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock beside the dock row that takes blasters only from a play-on or the bounce booster.</summary>
public sealed class BlasterGhostDockController : BaseBlasterDockController
{
}
