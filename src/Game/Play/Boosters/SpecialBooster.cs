using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The rainbow shooter's button at the front of the booster bar, there while the rainbow shooter is active: it
/// starts the bullet meter when it is set up.
/// </summary>
public class SpecialBooster : Behaviour
{
    public void Initialize() => BulletFlowTracker.Instance?.Init(BulletFlowTracker.Instance.MaxBulletCount);
}
