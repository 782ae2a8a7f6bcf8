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
    public const string Key = "level-015";

    public static LevelRecipe Recipe()
    {
        var specials = new SoLevelData
        {
            LargeVoxelData = [Large(ColorType.Red, 4, new Vector3Int(-5, 1, 0), new Vector3Int(-4, 2, 1))],
            DoubleLargeVoxelData =
            [
                new DoubleLargeVoxelData
                {
                    Bounds = BoundsOf(new Vector3Int(3, 1, 0), new Vector3Int(4, 4, 1)),
                    group1 = Large(ColorType.Blue, 3, new Vector3Int(3, 1, 0), new Vector3Int(4, 2, 1)),
                    group2 = Large(ColorType.Yellow, 3, new Vector3Int(3, 3, 0), new Vector3Int(4, 4, 1)),
                },
            ],
            ShrinkingCoverData = [Cover(ColorType.Purple, 5, new Vector3Int(-2, 0, 0), new Vector3Int(2, 4, 4))],
            BombData = [new BombData { colorType = ColorType.Orange, hp = 3, Bounds = BoundsOf(new Vector3Int(-5, -3, 0), new Vector3Int(-4, -2, 1)), InnerVoxelPositions = Cells(new Vector3Int(-5, -3, 0), new Vector3Int(-4, -2, 1)) }],
            HiddenChestData =
            [
                new HiddenChestData
                {
                    colorType = ColorType.Pink,
                    hp = 3,
                    Bounds = BoundsOf(new Vector3Int(-2, -3, 1), new Vector3Int(2, -1, 3)),
                    InnerVoxelPositions = Cells(new Vector3Int(-2, -3, 1), new Vector3Int(2, -1, 3)),
                    hpTexts = [Front(new Vector3Int(-2, -3, 1), new Vector3Int(2, -1, 3))],
                },
            ],
            ColorBoxData =
            [
                new ColorBoxData
                {
                    colorType = ColorType.Green,
                    hp = 6,
                    Bounds = BoundsOf(new Vector3Int(3, -4, 0), new Vector3Int(6, -1, 1)),
                    InnerVoxelPositions = Cells(new Vector3Int(3, -4, 0), new Vector3Int(6, -1, 1)),
                    hpTexts = [Front(new Vector3Int(3, -4, 0), new Vector3Int(6, -1, 1))],
                },
            ],
            IceWrapperData =
            [
                new IceWrapperData
                {
                    hp = 3,
                    Bounds = BoundsOf(new Vector3Int(5, 1, 0), new Vector3Int(6, 2, 0)),
                    InnerVoxelPositions = Cells(new Vector3Int(5, 1, 0), new Vector3Int(6, 2, 0)),
                    hpTexts = [Front(new Vector3Int(5, 1, 0), new Vector3Int(6, 2, 0))],
                },
            ],
            GiftWrapperData =
            [
                new GiftWrapperData
                {
                    Bounds = BoundsOf(new Vector3Int(-1, 5, 1), new Vector3Int(1, 6, 3)),
                    InnerVoxelPositions = Cells(new Vector3Int(-1, 5, 1), new Vector3Int(1, 6, 3)),
                    hpTexts = [Front(new Vector3Int(-1, 5, 1), new Vector3Int(1, 6, 3))],
                },
            ],
            FlyingPiggyData = [new FlyingPiggyData { hp = 3 }],
        };

        var taken = new HashSet<Vector3Int>(
            specials.LargeVoxelData.SelectMany(o => o.InnerVoxelPositions)
                .Concat(specials.DoubleLargeVoxelData.SelectMany(o => o.group1.InnerVoxelPositions.Concat(o.group2.InnerVoxelPositions)))
                .Concat(specials.ShrinkingCoverData.SelectMany(o => o.InnerVoxelPositions))
                .Concat(specials.BombData.SelectMany(o => o.InnerVoxelPositions))
                .Concat(specials.HiddenChestData.SelectMany(o => o.InnerVoxelPositions))
                .Concat(specials.ColorBoxData.SelectMany(o => o.InnerVoxelPositions)));
        var cells = Cells(new Vector3Int(-6, -4, 0), new Vector3Int(6, 4, 5))
            .Where(cell => !taken.Contains(cell))
            .ToDictionary(cell => cell, cell => cell.Z == 0 || Math.Abs(cell.X) == 6 || Math.Abs(cell.Y) == 4 || cell.Z == 5 ? ColorType.Green : ColorType.White);
        Turn(specials);
        return new LevelRecipe(Key, "showcase", cells.ToDictionary(pair => Turn(pair.Key), pair => pair.Value), 5, 5, new[] { 10, 15, 20 }, LevelDifficulty.Hard, false, 15, Specials: specials);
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

    private static LargeVoxelData Large(ColorType color, int hp, Vector3Int from, Vector3Int to) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
        hpTexts = [Front(from, to)],
    };

    /// <summary>A cover's origin is the middle of its back face.</summary>
    private static ShrinkingCoverData Cover(ColorType color, int hp, Vector3Int from, Vector3Int to)
    {
        var bounds = BoundsOf(from, to);
        return new ShrinkingCoverData
        {
            colorType = color,
            hp = hp,
            Bounds = bounds,
            position = new Vector3(bounds.Center.X, bounds.Center.Y, to.Z + 0.5f),
            InnerVoxelPositions = Cells(from, to),
            hpTexts = [Front(from, to)],
        };
    }

    /// <summary>A label in the middle of the box's front face (-z), looking out of it.</summary>
    private static HpTextData Front(Vector3Int from, Vector3Int to)
    {
        var bounds = BoundsOf(from, to);
        return new HpTextData { position = new Vector3(bounds.Center.X, bounds.Center.Y, from.Z - 0.5f), direction = -Vector3.UnitZ, up = Vector3.UnitY };
    }

    internal static Bounds BoundsOf(Vector3Int from, Vector3Int to) =>
        new((from.ToVector3() + to.ToVector3()) * 0.5f, (to - from + Vector3Int.One).ToVector3());

    /// <summary>The cells of a box, both corners included, x fastest.</summary>
    internal static Vector3Int[] Cells(Vector3Int from, Vector3Int to)
    {
        var cells = new List<Vector3Int>();
        for (var z = from.Z; z <= to.Z; z++)
        {
            for (var y = from.Y; y <= to.Y; y++)
            {
                for (var x = from.X; x <= to.X; x++) cells.Add(new Vector3Int(x, y, z));
            }
        }

        return cells.ToArray();
    }
}
