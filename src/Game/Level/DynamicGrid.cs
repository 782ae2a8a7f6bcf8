using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Collects board objects and their cells while a level is being built, before the grid's size is known, and
/// then lays them into the dense cell array. One instance per running game serves every level, so its list is
/// allocated once.
/// </summary>
public sealed class DynamicGrid
{
    private static readonly RuntimeLocal<DynamicGrid> s_shared = new(static () => new DynamicGrid());

    private readonly List<(Behaviour Component, Vector3Int[] Positions)> _grid = new(256);
    private Vector3Int _minCellCoords;
    private Vector3Int _maxCellCoords;

    private DynamicGrid() => Clear();

    /// <summary>Number of registrations collected so far.</summary>
    public int Count => _grid.Count;

    /// <summary>The shared collector, emptied.</summary>
    public static DynamicGrid Get()
    {
        var shared = s_shared.Value;
        shared.Clear();
        return shared;
    }

    public void AddToGrid(Behaviour obj, Vector3Int position) => AddToGrid(obj, new[] { position });

    public void AddToGrid(Behaviour obj, Vector3Int[] positions)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(positions);
        _grid.Add((obj, positions));
        foreach (var position in positions)
        {
            _minCellCoords = Vector3Int.Min(_minCellCoords, position);
            _maxCellCoords = Vector3Int.Max(_maxCellCoords, position);
        }
    }

    /// <summary>
    /// Builds the dense array (x fastest, then y, then z) in registration order, so a later registration of the
    /// same kind on a cell wins. With nothing registered the grid is empty rather than of negative size. The
    /// collector is emptied whatever happens.
    /// </summary>
    public void BuildGrid(out GridCell[] cells, out GridBounds gridBounds)
    {
        try
        {
            if (_minCellCoords.X > _maxCellCoords.X)
            {
                cells = Array.Empty<GridCell>();
                gridBounds = new GridBounds(Vector3Int.Zero, Vector3Int.Zero);
                return;
            }

            var min = _minCellCoords;
            var size = _maxCellCoords + Vector3Int.One - min;
            cells = new GridCell[checked(size.X * size.Y * size.Z)];
            foreach (var (component, positions) in _grid)
            {
                foreach (var p in positions)
                {
                    cells[GridJobHelpers.GetFlattenedGridCellIndex(p - min, size)].AddObject(component);
                }
            }

            gridBounds = new GridBounds(min, size);
        }
        finally
        {
            Clear();
        }
    }

    private void Clear()
    {
        _grid.Clear();
        _minCellCoords = new Vector3Int(int.MaxValue, int.MaxValue, int.MaxValue);
        _maxCellCoords = new Vector3Int(int.MinValue, int.MinValue, int.MinValue);
    }
}
