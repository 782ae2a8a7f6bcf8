using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>The picture a bundle shows for one currency.</summary>
public sealed class CurrencyIcon
{
    public CurrencyType type;

    public Sprite? icon;
}
