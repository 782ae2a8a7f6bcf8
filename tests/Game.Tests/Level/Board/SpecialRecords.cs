/*
 * Turns inclusive corner cells into level records for special targets and blockers, so a test need
 * only give a box and, where the kind has them, a colour and health. The builders share BoundsOf
 * for the box's extent, Box for its cells and Front for a health label, which keeps the three in
 * agreement. The results go into a level record before it is loaded.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>Records of special targets and blockers over boxes of cells, their labels on the box's front (-z).</summary>
internal static class SpecialRecords
{
    /// <summary>
    /// Cells are unit cubes centred on whole coordinates, so the size needs one more than the
    /// difference of the corners: from 0 to 1 gives centre 0.5 and size 2.
    /// </summary>
    public static Bounds BoundsOf(Vector3Int from, Vector3Int to) =>
        new((from.ToVector3() + to.ToVector3()) * 0.5f, (to - from + Vector3Int.One).ToVector3());

    /// <summary>
    /// The label is centred in x and y and lies half a cell before the first row: for x 0 to 4 and
    /// z from 0 it is at x = 2, z = -0.5.
    /// </summary>
    public static HpTextData Front(Vector3Int from, Vector3Int to) => new()
    {
        position = new Vector3((from.X + to.X) * 0.5f, (from.Y + to.Y) * 0.5f, from.Z - 0.5f),
        direction = -Vector3.UnitZ,
        up = Vector3.UnitY,
    };

    public static LargeVoxelData Large(ColorType color, int hp, Vector3Int from, Vector3Int to) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Box(from, to),
        hpTexts = [Front(from, to)],
    };

    public static BombData Bomb(ColorType color, int hp, Vector3Int cell) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(cell, cell),
        InnerVoxelPositions = [cell],
    };

    /// <summary>A cover over the box, its origin in the middle of its back face.</summary>
    public static ShrinkingCoverData Cover(ColorType color, int hp, Vector3Int from, Vector3Int to)
    {
        // The bounds also give the origin's x and y; its z is the back face, so rows 0 to 6 put it
        // at 6.5.
        var bounds = BoundsOf(from, to);
        return new ShrinkingCoverData
        {
            colorType = color,
            hp = hp,
            Bounds = bounds,
            position = new Vector3(bounds.Center.X, bounds.Center.Y, to.Z + 0.5f),
            InnerVoxelPositions = Box(from, to),
            hpTexts = [Front(from, to)],
        };
    }

    public static HiddenChestData Chest(ColorType color, int hp, Vector3Int from, Vector3Int to) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Box(from, to),
        hpTexts = [Front(from, to)],
    };

    /// <summary>
    /// Labels passed in replace the front label rather than adding to it; with none passed, the
    /// front one is used.
    /// </summary>
    public static ColorBoxData ColorBox(ColorType color, int hp, Vector3Int from, Vector3Int to, params HpTextData[] labels) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Box(from, to),
        hpTexts = labels.Length > 0 ? labels : [Front(from, to)],
    };

    public static IceWrapperData Ice(int hp, Vector3Int from, Vector3Int to) => new()
    {
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Box(from, to),
        hpTexts = [Front(from, to)],
    };

    public static GiftWrapperData Gift(Vector3Int from, Vector3Int to) => new()
    {
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Box(from, to),
        hpTexts = [Front(from, to)],
    };
}
