using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The board's voxels, made ahead and reused from level to level; a voxel handed back stops every animation of its last life.</summary>
public sealed class VoxelPool : ObjectPool<VoxelController>
{
    protected override void Awake()
    {
        Template ??= VoxelArt.Template();
        base.Awake();
    }

    protected override void OnInstanceRecycled(VoxelController instance)
    {
        base.OnInstanceRecycled(instance);
        instance.KillActiveTweens();
    }
}
