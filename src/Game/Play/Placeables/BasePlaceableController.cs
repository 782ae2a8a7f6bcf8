using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Placeables;

/// <summary>
/// Every item that stands in the queue grid below the board: blasters, generators and tools. It holds the level
/// record it was made from, its place in the grid and its label.
/// </summary>
public abstract class BasePlaceableController : Behaviour
{
    /// <summary>The level record the item was made from; the record's identity is the item's identity.</summary>
    public BlasterData? Data { get; set; }

    /// <summary>X is the column, Y the row; row 0 is the front row.</summary>
    public Vector2Int Index { get; set; }

    public int Column => Index.X;

    public int Row => Index.Y;

    /// <summary>The label given at creation: the letter 'a' + column, then row + 1 ("a1", "c4").</summary>
    public string Id { get; set; } = string.Empty;

    /// <summary>The label of the item at a grid place.</summary>
    public static string FormatId(int column, int row) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", (char)('a' + column), row + 1);
}
