namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The blaster made for records with <c>isPilot</c>: it is placed only into the pilot docks, and never shows the
/// fail-search animation.
/// </summary>
public class PilotBlasterController : BlasterController
{
    public override bool AllowFailSearchAnimation => false;
}
