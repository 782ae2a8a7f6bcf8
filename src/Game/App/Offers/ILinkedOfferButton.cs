using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Offers;

/// <summary>A step button of the side-by-side chain offer: its rewards in a grid whose cell size follows their number.</summary>
public interface ILinkedOfferButton
{
    GridLayoutGroup? RewardEntriesGridLayout { get; }

    /// <summary>The grid's cell size for <paramref name="rewards"/> rewards.</summary>
    static Vector2 CellSize(int rewards) => rewards switch
    {
        1 => new Vector2(300f, 275f),
        2 => new Vector2(195f, 250f),
        3 => new Vector2(140f, 200f),
        4 => new Vector2(105f, 200f),
        _ => new Vector2(135f, 300f),
    };
}
