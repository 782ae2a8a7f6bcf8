using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>Cell helpers the multi-cell targets share.</summary>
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

    /// <summary>Rounds each axis to the nearest whole number, halves to the even one.</summary>
    public static Vector3Int RoundHalfToEven(Vector3 value) => new(
        (int)MathF.Round(value.X, MidpointRounding.ToEven),
        (int)MathF.Round(value.Y, MidpointRounding.ToEven),
        (int)MathF.Round(value.Z, MidpointRounding.ToEven));
}
