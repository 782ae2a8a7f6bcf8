using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// The levels of the queue's tools, each set into a queue the simulation wins. Each tool first comes alone: hammers
/// knock down a garden wall, a key opens a locked column, a stop sign holds a column until blasters have left,
/// scissors cut a gift box open, a sword breaks a shield, propellers blast into a ball, a machete frees the
/// ivy-locked dock. Then they come together: the walled house with hammers, a key, a lock and a stop sign; the gift
/// box beside the shielded face; the propeller ball with its ivy-locked dock. Like the showcase, each face that
/// matters looks to +z, the way the board's authored pose shows it to the camera.
/// </summary>
internal static class ToolLevels
{
    /// <summary>Hammers alone: the walled house without its lock, key and stop sign.</summary>
    public static LevelRecipe Hammers() => WalledHouse() with { Shape = "garden", Seed = 401, Tools = [new ToolPlacement(0, 1, BlasterType.Hammer, 7), new ToolPlacement(2, 2, BlasterType.Hammer, 7)] };

    /// <summary>A key and its lock: the lock shuts the second column's front until the key comes to the front of the fourth.</summary>
    public static LevelRecipe KeyAndLock() => new("key", "tower", Shapes.Box(4, 6, 4).ToDictionary(c => c, c => c.Y >= 1 ? ColorType.Blue : ColorType.Orange), 5, 4, [10, 15], LevelDifficulty.Normal, true, 402,
        Tools: [new ToolPlacement(1, 0, BlasterType.Lock), new ToolPlacement(3, 1, BlasterType.Key)]);

    /// <summary>A stop sign in front of the third column that lets it go once three blasters have left the queue.</summary>
    public static LevelRecipe StopSign() => new("stop", "cube", Shapes.Box(5, 5, 5).ToDictionary(c => c, c => c.X < 0 ? ColorType.Red : c.X > 0 ? ColorType.White : ColorType.Green), 5, 4, [10, 15], LevelDifficulty.Normal, true, 403,
        Tools: [new ToolPlacement(2, 0, BlasterType.StopSign, 3)]);

    /// <summary>Scissors alone: the block's gift box, no shield.</summary>
    public static LevelRecipe Scissors()
    {
        var level = GiftAndShield();
        return level with
        {
            Shape = "present",
            Seed = 404,
            Specials = new SoLevelData { GiftWrapperData = level.Specials!.GiftWrapperData },
            Tools = [new ToolPlacement(0, 1, BlasterType.Scissors), new ToolPlacement(1, 2, BlasterType.Scissors), new ToolPlacement(2, 2, BlasterType.Scissors), new ToolPlacement(3, 3, BlasterType.Scissors)],
        };
    }

    /// <summary>A sword alone: the block's shield of 2, no gift box.</summary>
    public static LevelRecipe Swords()
    {
        var level = GiftAndShield();
        return level with
        {
            Shape = "shield",
            Seed = 405,
            Specials = new SoLevelData { ShieldData = level.Specials!.ShieldData },
            Tools = [new ToolPlacement(1, 1, BlasterType.Sword), new ToolPlacement(3, 2, BlasterType.Sword)],
        };
    }

    /// <summary>Propellers alone: the ball without the ivy-locked dock.</summary>
    public static LevelRecipe Propellers() => PropellerBall() with { Seed = 406, Difficulty = LevelDifficulty.Normal, Tools = [new ToolPlacement(1, 2, BlasterType.Propeller), new ToolPlacement(3, 4, BlasterType.Propeller)] };

    /// <summary>A machete alone: a two-colour cube whose fifth dock starts under ivy.</summary>
    public static LevelRecipe Machete() => new("machete", "cube", Shapes.Box(4, 4, 4).ToDictionary(c => c, c => c.Y >= 0 ? ColorType.Green : ColorType.Yellow), 5, 4, [8, 12], LevelDifficulty.Normal, true, 407,
        Tools: [new ToolPlacement(0, 1, BlasterType.Machete)]);

    /// <summary>A red-roofed yellow house behind a garden wall of 2 rows, for two hammers; a lock, a key and a stop sign in the queue.</summary>
    public static LevelRecipe WalledHouse()
    {
        var cells = new Dictionary<Vector3Int, ColorType>();
        foreach (var cell in Shapes.Box(7, 5, 4)) cells[cell] = cell.Y == 2 ? ColorType.Red : ColorType.Yellow;
        foreach (var cell in Shapes.Box(7, 2, 1)) cells[new Vector3Int(cell.X, cell.Y - 1, 2)] = ColorType.None; // in front of the lower two rows
        var tools = new[]
        {
            new ToolPlacement(0, 1, BlasterType.Hammer, 7),
            new ToolPlacement(0, 3, BlasterType.Hammer, 7),
            new ToolPlacement(1, 0, BlasterType.Lock),
            new ToolPlacement(3, 1, BlasterType.Key),
            new ToolPlacement(2, 0, BlasterType.StopSign, 2),
        };
        return new LevelRecipe("level-016", "house", cells, 5, 4, new[] { 10, 15 }, LevelDifficulty.Normal, true, 16, Tools: tools);
    }

    /// <summary>A block with a gift box and a shield of 2 on its front face, for four scissors and two swords.</summary>
    public static LevelRecipe GiftAndShield()
    {
        const int front = 1;
        var cells = Shapes.Box(13, 5, 3).ToDictionary(c => c, c => c.Z == front ? (c.X < 0 ? ColorType.Pink : ColorType.Turquoise) : ColorType.Purple);
        var gift = Box(new Vector3Int(-6, -2, front), new Vector3Int(-1, 2, front));
        var shield = Box(new Vector3Int(0, -2, front), new Vector3Int(6, 2, front));
        var specials = new SoLevelData
        {
            GiftWrapperData = [new GiftWrapperData { Bounds = gift.Bounds, InnerVoxelPositions = gift.Cells, hpTexts = [gift.Label] }],
            ShieldData = [new ShieldData { hp = 2, Bounds = shield.Bounds, InnerVoxelPositions = shield.Cells, hpTexts = [shield.Label] }],
        };
        var tools = new[]
        {
            new ToolPlacement(0, 1, BlasterType.Scissors),
            new ToolPlacement(0, 2, BlasterType.Scissors),
            new ToolPlacement(1, 1, BlasterType.Sword),
            new ToolPlacement(2, 2, BlasterType.Scissors),
            new ToolPlacement(3, 2, BlasterType.Sword),
            new ToolPlacement(3, 3, BlasterType.Scissors),
        };
        return new LevelRecipe("level-017", "gift", cells, 5, 4, new[] { 10, 15 }, LevelDifficulty.Normal, true, 17, Specials: specials, Tools: tools);
    }

    /// <summary>A three-colour ball for two propellers, with a machete for the ivy-locked fifth dock.</summary>
    public static LevelRecipe PropellerBall()
    {
        var cells = Shapes.Sphere(4).ToDictionary(c => c, c => c.Y > 1 ? ColorType.Green : c.Y < -1 ? ColorType.Blue : ColorType.White);
        var tools = new[]
        {
            new ToolPlacement(0, 1, BlasterType.Machete),
            new ToolPlacement(1, 2, BlasterType.Propeller),
            new ToolPlacement(3, 4, BlasterType.Propeller),
        };
        return new LevelRecipe("level-018", "ball", cells, 5, 4, new[] { 10, 15, 20 }, LevelDifficulty.Hard, true, 18, Tools: tools);
    }

    /// <summary>A box of cells on the front face, its bounds and its label looking out of the face (+z).</summary>
    private static (Vector3Int[] Cells, Bounds Bounds, HpTextData Label) Box(Vector3Int from, Vector3Int to)
    {
        var bounds = Blocks.BoundsOf(from, to);
        var label = new HpTextData { position = new Vector3(bounds.Center.X, bounds.Center.Y, to.Z + 0.5f), direction = Vector3.UnitZ, up = Vector3.UnitY };
        return (Blocks.Cells(from, to), bounds, label);
    }
}
