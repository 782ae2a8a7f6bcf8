using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// The levels that bring in the queue's tools, each set into a queue the simulation wins:
/// a walled house where hammers knock down the garden wall, a key opens a locked column and a stop sign holds
/// another; a gift box and a shielded face that scissors cut open and swords break; a ball that propellers
/// blast into and whose ivy-locked dock a machete frees. Like the showcase, each face that matters looks to
/// +z, the way the board's authored pose shows it to the camera.
/// </summary>
internal static class ToolLevels
{
    public static IEnumerable<LevelRecipe> Recipes()
    {
        yield return WalledHouse();
        yield return GiftAndShield();
        yield return PropellerBall();
    }

    /// <summary>A red-roofed yellow house behind a garden wall of 2 rows, for two hammers; a lock, a key and a stop sign in the queue.</summary>
    private static LevelRecipe WalledHouse()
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
    private static LevelRecipe GiftAndShield()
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
    private static LevelRecipe PropellerBall()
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
        var bounds = Showcase.BoundsOf(from, to);
        var label = new HpTextData { position = new Vector3(bounds.Center.X, bounds.Center.Y, to.Z + 0.5f), direction = Vector3.UnitZ, up = Vector3.UnitY };
        return (Showcase.Cells(from, to), bounds, label);
    }
}
