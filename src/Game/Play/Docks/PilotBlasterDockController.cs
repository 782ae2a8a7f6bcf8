using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock that takes pilot blasters instead of the blaster row.</summary>
public class PilotBlasterDockController : BaseBlasterDockController
{
    /// <summary>The held pilot blaster; none when the dock is empty.</summary>
    public new PilotBlasterController? DockedPlaceable => (PilotBlasterController?)base.DockedPlaceable;
}
