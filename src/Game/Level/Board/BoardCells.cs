using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>Cell and label helpers the multi-cell targets and blockers share.</summary>
public static class BoardCells
{
    /// <summary>
    /// The world position of a uniformly random cell of <paramref name="cells"/>, through the board object (the
    /// node's own position when there is no board or no cell).
    /// </summary>
    public static Vector3 RandomCellPosition(IReadOnlyList<Vector3Int> cells, Transform fallback)
    {
        var board = ObjectManager.Instance?.CurrentObject;
        if (cells.Count == 0 || board is null || !board.IsAlive()) return fallback.Position;
        var cell = cells[GameRandom.Range(0, cells.Count)];
        return board.Transform.TransformPoint(cell.ToVector3());
    }

    /// <summary>Registers a blocker over its cells in the board grid; without a grid it is logged and stands nowhere.</summary>
    public static void Occupy(Behaviour blocker, Vector3Int[] cells)
    {
        var grid = GridManager.Instance;
        if (grid is null) Log.Error($"{blocker.Name}: there is no board grid to register with.", blocker);
        else grid.AddToGrid(blocker, cells);
    }

    /// <summary>Shows a health value on every label still alive, formatted "{0:0}".</summary>
    public static void ShowHealth(IReadOnlyList<Text> labels, int health)
    {
        var value = health.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var label in labels)
        {
            if (label.IsAlive()) label.Value = value;
        }
    }

    /// <summary>Rounds each axis to the nearest whole number, halves to the even one.</summary>
    public static Vector3Int RoundHalfToEven(Vector3 value) => new(
        (int)MathF.Round(value.X, MidpointRounding.ToEven),
        (int)MathF.Round(value.Y, MidpointRounding.ToEven),
        (int)MathF.Round(value.Z, MidpointRounding.ToEven));
}
