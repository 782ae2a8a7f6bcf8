using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>The lock on a hidden chest's front: the cells it covers must all be in view before the chest can be shot.</summary>
public class HiddenChestLockController : Behaviour
{
    private Vector3Int[] _gridPositions = Array.Empty<Vector3Int>();

    /// <summary>A renderer whose box marks the lock's cells.</summary>
    public Renderer? gridCellBounds;

    public Renderer? lockRenderer;

    public Text? hpText;

    /// <summary>The grid cells the lock covers.</summary>
    public Vector3Int[] GridPositions => _gridPositions;

    /// <summary>Takes as its cells those its cell box covers in the board grid.</summary>
    public void Initialize()
    {
        var grid = GridManager.Instance;
        _gridPositions = grid is not null && gridCellBounds is not null ? grid.GetCellsEncapsulatedByRenderer(gridCellBounds) : Array.Empty<Vector3Int>();
        if (_gridPositions.Length == 0) Log.Error($"{Name}: its cell box covers no cell of the board, so its chest cannot be opened.", this);
    }

    /// <summary>
    /// True when every cell of the lock was reached by the last visibility pass, and from the start of the win
    /// sequence on: the passes stop then, leaving the cells as the last one saw them, and every remaining target
    /// counts as in view wherever the camera looks, so a lock still buried at that moment must count too or its
    /// chest could never be opened.
    /// </summary>
    public bool IsVisible()
    {
        var grid = GridManager.Instance;
        if (grid is null || _gridPositions.Length == 0) return false;
        if (LevelStateManager.Instance is { IsWinSequenceStarted: true }) return true;
        foreach (var cell in _gridPositions)
        {
            if (!Inside(grid.Bounds, cell) || !grid.GetGridCell(cell).IsVisible) return false;
        }

        return true;
    }

    private static bool Inside(GridBounds bounds, Vector3Int cell)
    {
        var max = bounds.Max;
        var min = bounds.Position;
        return cell.X >= min.X && cell.Y >= min.Y && cell.Z >= min.Z && cell.X <= max.X && cell.Y <= max.Y && cell.Z <= max.Z;
    }
}
