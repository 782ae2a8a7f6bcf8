using System.Numerics;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A voxel that fills a cube of several cells. Bullets that reach it mark the face of its cube they entered
/// through with a hit burst.
/// </summary>
public abstract class LargeVoxelController : BaseTargetableController
{
    /// <summary>The hit burst at a world point on the cube's surface, facing along <paramref name="normal"/>.</summary>
    public abstract void EmitHitParticle(Vector3 point, Vector3 normal);
}
