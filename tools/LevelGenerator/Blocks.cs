using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// The special targets and blockers of a board, each over a box of cells given by two corners (both included),
/// with its hit label in the middle of the box's face that looks along <c>facing</c> (+z or -z: the front).
/// </summary>
internal static class Blocks
{
    public static LargeVoxelData Large(ColorType color, int hp, Vector3Int from, Vector3Int to, int facing = 1) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
        hpTexts = [Label(from, to, facing)],
    };

    /// <summary>Two large voxels, the first under the second, that go together when both are spent.</summary>
    public static DoubleLargeVoxelData DoubleLarge(LargeVoxelData first, LargeVoxelData second) => new()
    {
        Bounds = BoundsOf(Vector3Int.Min(first.InnerVoxelPositions.Aggregate(Vector3Int.Min), second.InnerVoxelPositions.Aggregate(Vector3Int.Min)),
            Vector3Int.Max(first.InnerVoxelPositions.Aggregate(Vector3Int.Max), second.InnerVoxelPositions.Aggregate(Vector3Int.Max))),
        group1 = first,
        group2 = second,
    };

    /// <summary>A cover's origin is the middle of its back face.</summary>
    public static ShrinkingCoverData Cover(ColorType color, int hp, Vector3Int from, Vector3Int to, int facing = 1)
    {
        var bounds = BoundsOf(from, to);
        return new ShrinkingCoverData
        {
            colorType = color,
            hp = hp,
            Bounds = bounds,
            position = new Vector3(bounds.Center.X, bounds.Center.Y, facing > 0 ? from.Z - 0.5f : to.Z + 0.5f),
            InnerVoxelPositions = Cells(from, to),
            hpTexts = [Label(from, to, facing)],
        };
    }

    public static BombData Bomb(ColorType color, int hp, Vector3Int from, Vector3Int to) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
    };

    public static HiddenChestData Chest(ColorType color, int hp, Vector3Int from, Vector3Int to, int facing = 1) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
        hpTexts = [Label(from, to, facing)],
    };

    public static ColorBoxData ColorBox(ColorType color, int hp, Vector3Int from, Vector3Int to, int facing = 1) => new()
    {
        colorType = color,
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
        hpTexts = [Label(from, to, facing)],
    };

    public static IceWrapperData Ice(int hp, Vector3Int from, Vector3Int to, int facing = 1) => new()
    {
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
        hpTexts = [Label(from, to, facing)],
    };

    public static GiftWrapperData Gift(Vector3Int from, Vector3Int to, int facing = 1) => new()
    {
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
        hpTexts = [Label(from, to, facing)],
    };

    public static ShieldData Shield(int hp, Vector3Int from, Vector3Int to, int facing = 1) => new()
    {
        hp = hp,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
        hpTexts = [Label(from, to, facing)],
    };

    /// <summary>A playpen over the box, held by one screw of each colour at its front corners.</summary>
    public static PlaypenData Playpen(int hp, Vector3Int from, Vector3Int to, ColorType[] screws, int facing = 1) => new()
    {
        hp = hp,
        screwColors = screws,
        Bounds = BoundsOf(from, to),
        InnerVoxelPositions = Cells(from, to),
        hpTexts = [Label(from, to, facing)],
    };

    /// <summary>
    /// The cell each screw of a playpen stands in, in the order of its colours: the corners of the box's front
    /// face, one cell out, as the playpen lays its screws out in its own space turned like its first label.
    /// </summary>
    public static Vector3Int[] ScrewCells(PlaypenData playpen)
    {
        var size = playpen.Bounds.Size;
        var turn = playpen.hpTexts.Length > 0 ? playpen.hpTexts[0].Rotation : Quaternion.Identity;
        float x = MathF.Max(0f, (size.X * 0.5f) - 0.5f), y = MathF.Max(0f, (size.Y * 0.5f) - 0.5f), z = -((size.Z * 0.5f) + 0.5f);
        return Enumerable.Range(0, playpen.screwColors.Length).Select(i =>
        {
            var corner = i % 4;
            var local = new Vector3(corner % 2 == 0 ? -x : x, corner < 2 ? y : -y, z);
            return Vector3Int.RoundToInt(playpen.Bounds.Center + Vector3.Transform(local, turn));
        }).ToArray();
    }

    /// <summary>
    /// The cells the special objects fill on their own, where no voxel stands: everything but the ice wrappers
    /// and the playpens, which hold voxels.
    /// </summary>
    public static IEnumerable<Vector3Int> OwnCells(SoLevelData s) =>
        s.LargeVoxelData.SelectMany(o => o.InnerVoxelPositions)
            .Concat(s.DoubleLargeVoxelData.SelectMany(o => o.group1.InnerVoxelPositions.Concat(o.group2.InnerVoxelPositions)))
            .Concat(s.BombData.SelectMany(o => o.InnerVoxelPositions))
            .Concat(s.ShrinkingCoverData.SelectMany(o => o.InnerVoxelPositions))
            .Concat(s.HiddenChestData.SelectMany(o => o.InnerVoxelPositions))
            .Concat(s.ColorBoxData.SelectMany(o => o.InnerVoxelPositions))
            .Concat(s.GiftWrapperData.SelectMany(o => o.InnerVoxelPositions))
            .Concat(s.ShieldData.SelectMany(o => o.InnerVoxelPositions));

    /// <summary>A label in the middle of the box's front face, looking out of it.</summary>
    public static HpTextData Label(Vector3Int from, Vector3Int to, int facing)
    {
        var bounds = BoundsOf(from, to);
        var z = facing > 0 ? to.Z + 0.5f : from.Z - 0.5f;
        return new HpTextData { position = new Vector3(bounds.Center.X, bounds.Center.Y, z), direction = new Vector3(0f, 0f, Math.Sign(facing)), up = Vector3.UnitY };
    }

    public static Bounds BoundsOf(Vector3Int from, Vector3Int to) =>
        new((from.ToVector3() + to.ToVector3()) * 0.5f, (to - from + Vector3Int.One).ToVector3());

    /// <summary>The cells of a box, both corners included, x fastest.</summary>
    public static Vector3Int[] Cells(Vector3Int from, Vector3Int to)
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
