using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The board's walls, made ahead and reused from level to level.</summary>
public sealed class WallPool : ObjectPool<WallController>
{
    protected override void Awake()
    {
        Template ??= WallArt.Template();
        base.Awake();
    }
}
