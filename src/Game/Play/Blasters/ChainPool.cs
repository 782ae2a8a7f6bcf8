using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>The chain links, made ahead and reused.</summary>
public sealed class ChainPool : ObjectPool<ChainController>
{
    protected override void Awake()
    {
        Template ??= ChainArt.LinkTemplate();
        base.Awake();
    }
}
