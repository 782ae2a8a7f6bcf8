using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// The special-objects level: a block of green and white voxels that shows one of each special target and
/// blocker on one face: a large voxel, a double large voxel, a shrinking cover, a bomb among voxels, a hidden
/// chest behind the front layer, a colour box, an ice wrapper over voxels and a present sitting on top, with a
/// flying piggy circling it. It is laid out with that face towards -z and then turned half round, so the face
/// looks the way the board's authored pose shows the camera.
/// </summary>
internal static class Showcase
{
    /// <summary>The chest holds enough pink to keep pink blasters waiting in the docks until it opens.</summary>
    private const int ChestHp = 45;

    /// <summary>The block is laid out with its labels on the -z face.</summary>
    private const int Facing = -1;

    public static LevelRecipe Recipe(string key)
    {
        var specials = new SoLevelData
        {
            LargeVoxelData = [Blocks.Large(ColorType.Red, 4, new Vector3Int(-5, 1, 0), new Vector3Int(-4, 2, 1), Facing)],
            DoubleLargeVoxelData =
            [
                Blocks.DoubleLarge(
                    Blocks.Large(ColorType.Blue, 3, new Vector3Int(3, 1, 0), new Vector3Int(4, 2, 1), Facing),
                    Blocks.Large(ColorType.Yellow, 3, new Vector3Int(3, 3, 0), new Vector3Int(4, 4, 1), Facing)),
            ],
            ShrinkingCoverData = [Blocks.Cover(ColorType.Purple, 5, new Vector3Int(-2, 0, 0), new Vector3Int(2, 4, 4), Facing)],
            BombData = [Blocks.Bomb(ColorType.Orange, 3, new Vector3Int(-5, -3, 0), new Vector3Int(-4, -2, 1))],
            HiddenChestData = [Blocks.Chest(ColorType.Pink, ChestHp, new Vector3Int(-2, -3, 1), new Vector3Int(2, -1, 3), Facing)],
            ColorBoxData = [Blocks.ColorBox(ColorType.Green, 6, new Vector3Int(3, -4, 0), new Vector3Int(6, -1, 1), Facing)],
            IceWrapperData = [Blocks.Ice(3, new Vector3Int(5, 1, 0), new Vector3Int(6, 2, 0), Facing)],
            GiftWrapperData = [Blocks.Gift(new Vector3Int(-1, 5, 1), new Vector3Int(1, 6, 3), Facing)],
            FlyingPiggyData = [new FlyingPiggyData { hp = 3 }],
        };

        var taken = Blocks.OwnCells(specials).ToHashSet();
        var cells = Blocks.Cells(new Vector3Int(-6, -4, 0), new Vector3Int(6, 4, 5))
            .Where(cell => !taken.Contains(cell))
            .ToDictionary(cell => cell, cell => cell.Z == 0 || Math.Abs(cell.X) == 6 || Math.Abs(cell.Y) == 4 || cell.Z == 5 ? ColorType.Green : ColorType.White);
        Turn(specials);
        return new LevelRecipe(key, "showcase", cells.ToDictionary(pair => Turn(pair.Key), pair => pair.Value), 5, 5, new[] { 10, 15, 20 }, LevelDifficulty.Hard, false, 15, Specials: specials);
    }

    /// <summary>The half turn about the up axis through the middle of the block's depth: (x, y, z) to (-x, y, 5 - z).</summary>
    private static Vector3Int Turn(Vector3Int cell) => new(-cell.X, cell.Y, Depth - cell.Z);

    private static Vector3 Turn(Vector3 point) => new(-point.X, point.Y, Depth - point.Z);

    private static Vector3 TurnDirection(Vector3 direction) => new(-direction.X, direction.Y, -direction.Z);

    private static Bounds Turn(Bounds bounds) => new(Turn(bounds.Center), bounds.Size);

    private static Vector3Int[] Turn(Vector3Int[] cells) => cells.Select(Turn).ToArray();

    private static HpTextData[] Turn(HpTextData[] labels) =>
        labels.Select(l => new HpTextData { position = Turn(l.position), direction = TurnDirection(l.direction), up = l.up }).ToArray();

    private static void Turn(LargeVoxelData o)
    {
        o.Bounds = Turn(o.Bounds);
        o.InnerVoxelPositions = Turn(o.InnerVoxelPositions);
        o.hpTexts = Turn(o.hpTexts);
    }

    private static void Turn(SoLevelData s)
    {
        foreach (var o in s.LargeVoxelData) Turn(o);
        foreach (var o in s.DoubleLargeVoxelData)
        {
            o.Bounds = Turn(o.Bounds);
            Turn(o.group1);
            Turn(o.group2);
        }

        foreach (var o in s.ShrinkingCoverData) (o.Bounds, o.InnerVoxelPositions, o.hpTexts, o.position) = (Turn(o.Bounds), Turn(o.InnerVoxelPositions), Turn(o.hpTexts), Turn(o.position));
        foreach (var o in s.BombData) (o.Bounds, o.InnerVoxelPositions) = (Turn(o.Bounds), Turn(o.InnerVoxelPositions));
        foreach (var o in s.HiddenChestData) (o.Bounds, o.InnerVoxelPositions, o.hpTexts) = (Turn(o.Bounds), Turn(o.InnerVoxelPositions), Turn(o.hpTexts));
        foreach (var o in s.ColorBoxData) (o.Bounds, o.InnerVoxelPositions, o.hpTexts) = (Turn(o.Bounds), Turn(o.InnerVoxelPositions), Turn(o.hpTexts));
        foreach (var o in s.IceWrapperData) (o.Bounds, o.InnerVoxelPositions, o.hpTexts) = (Turn(o.Bounds), Turn(o.InnerVoxelPositions), Turn(o.hpTexts));
        foreach (var o in s.GiftWrapperData) (o.Bounds, o.InnerVoxelPositions, o.hpTexts) = (Turn(o.Bounds), Turn(o.InnerVoxelPositions), Turn(o.hpTexts));
    }

    /// <summary>The block's depth: its cells run from z 0 to 5.</summary>
    private const int Depth = 5;
}
