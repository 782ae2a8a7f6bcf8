using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level;

/// <summary>
/// The board grid of the level: a dense box of cells, in the board object's local space, each holding at most
/// one target and one obstacle. It answers what is in a cell, reveals what lies next to freed cells, and keeps
/// the list of targets the camera sees (filled by the <see cref="GridVisibilityController"/> beside it).
/// </summary>
/// <remarks>
/// Objects register while the board is being built, before the grid's extent is known, through a sparse
/// collector; <see cref="FinalizeGrid"/> lays them into the dense array and from then on registrations go
/// straight into it. Main thread only.
/// </remarks>
public sealed class GridManager : SingletonBehaviour<GridManager>
{
    /// <summary>The six face neighbours, in the order the layer reveal visits them.</summary>
    public static readonly Vector3Int[] NeighbourGridDirections =
    {
        new(-1, 0, 0), new(1, 0, 0), new(0, -1, 0), new(0, 1, 0), new(0, 0, -1), new(0, 0, 1),
    };

    private GridVisibilityController? _gridVisibilityController;

    private DynamicGrid? _dynamicGrid;
    private GridCell[] _grid = Array.Empty<GridCell>();
    private GridBounds _bounds;

    /// <summary>The targets seen in the last completed visibility pass; the same list object for the whole level.</summary>
    public List<BaseTargetableController> VisibleTargetables { get; } = new(128);

    public int Width => _bounds.Size.X;

    public int Height => _bounds.Size.Y;

    public int Depth => _bounds.Size.Z;

    /// <summary>The grid's box: the lowest occupied cell and the cell counts.</summary>
    public GridBounds Bounds => _bounds;

    /// <summary>True between <see cref="Initialize"/> and <see cref="FinalizeGrid"/>.</summary>
    public bool IsCollecting => _dynamicGrid is not null;

    public GridVisibilityController VisibilityController =>
        _gridVisibilityController ??= GetComponent<GridVisibilityController>() ?? GameObject.AddComponent<GridVisibilityController>();

    /// <summary>A grid always comes with its visibility controller on the same object.</summary>
    protected override void Awake()
    {
        base.Awake();
        _ = VisibilityController;
    }

    /// <summary>Starts collecting registrations for a new board.</summary>
    public void Initialize()
    {
        _gridVisibilityController = VisibilityController;
        _dynamicGrid = DynamicGrid.Get();
    }

    public void AddToGrid(Behaviour obj, Vector3Int position)
    {
        if (_dynamicGrid is { } collector)
        {
            collector.AddToGrid(obj, position);
            return;
        }

        GetGridCell(position).AddObject(obj);
    }

    public void AddToGrid(Behaviour obj, Vector3Int[] positions)
    {
        if (_dynamicGrid is { } collector)
        {
            collector.AddToGrid(obj, positions);
            return;
        }

        foreach (var position in positions) GetGridCell(position).AddObject(obj);
    }

    /// <summary>Builds the dense array from what was collected and starts the visibility passes over it.</summary>
    public void FinalizeGrid()
    {
        if (_dynamicGrid is not { } collector)
        {
            Log.Error("The board grid was finalised without being initialised; it stays as it is.", this);
            return;
        }

        try
        {
            collector.BuildGrid(out _grid, out _bounds);
            VisibilityController.Initialize(_grid, _bounds, VisibleTargetables);
        }
        finally
        {
            _dynamicGrid = null;
        }
    }

    /// <summary>The cell at a grid position, by reference, so callers can change it in place.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The position lies outside the grid.</exception>
    public ref GridCell GetGridCell(Vector3Int position)
    {
        var index = ConvertGridPositionToIndex(position);
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, $"{position} is outside of {Width}x{Height}x{Depth} grid.");
        }

        return ref _grid[index];
    }

    public void RemoveFromGrid(Behaviour obj, Vector3Int position) => GetGridCell(position).RemoveObject(obj);

    public void RemoveFromGrid(Behaviour obj, Vector3Int[] positions)
    {
        foreach (var position in positions) GetGridCell(position).RemoveObject(obj);
    }

    /// <summary>The cell array itself (x fastest, then y, then z).</summary>
    public GridCell[] GetFlattenedGrid() => _grid;

    /// <summary>What a cell holds, as a T (the target slot for target types, else the obstacle slot); null outside the grid.</summary>
    public T? GetGridCellContent<T>(Vector3Int position)
        where T : class
    {
        var index = ConvertGridPositionToIndex(position);
        return index < 0 ? null : _grid[index].GetContent<T>();
    }

    public bool TryGetGridCellContent<T>(Vector3Int position, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? obj)
        where T : class
    {
        obj = GetGridCellContent<T>(position);
        return obj is not null;
    }

    /// <summary>
    /// The cells covered by a renderer's box, measured in the board's space: every cell whose centre lies at
    /// least half a cell inside the box on each axis (halves round to the even cell). Z outermost, x innermost.
    /// </summary>
    public Vector3Int[] GetCellsEncapsulatedByRenderer(Renderer renderer)
    {
        var local = renderer.LocalBounds;
        var c = local.Center;
        var e = local.Extents;
        var toWorld = renderer.Transform.LocalToWorldMatrix;
        var toBoard = Transform.WorldToLocalMatrix;
        var min = new System.Numerics.Vector3(float.PositiveInfinity);
        var max = new System.Numerics.Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = c + new System.Numerics.Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var p = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Transform(corner, toWorld), toBoard);
            min = System.Numerics.Vector3.Min(min, p);
            max = System.Numerics.Vector3.Max(max, p);
        }

        var from = new Vector3Int(Mathf.RoundToInt(min.X + 0.5f), Mathf.RoundToInt(min.Y + 0.5f), Mathf.RoundToInt(min.Z + 0.5f));
        var to = new Vector3Int(Mathf.RoundToInt(max.X - 0.5f), Mathf.RoundToInt(max.Y - 0.5f), Mathf.RoundToInt(max.Z - 0.5f));
        var countX = Math.Max(0, to.X - from.X + 1);
        var countY = Math.Max(0, to.Y - from.Y + 1);
        var countZ = Math.Max(0, to.Z - from.Z + 1);
        var cells = new Vector3Int[countX * countY * countZ];
        var n = 0;
        for (var z = 0; z < countZ; z++)
        {
            for (var y = 0; y < countY; y++)
            {
                for (var x = 0; x < countX; x++) cells[n++] = new Vector3Int(from.X + x, from.Y + y, from.Z + z);
            }
        }

        return cells;
    }

    /// <summary>Casts a world-space ray through the grid to the first occupied cell.</summary>
    public bool Raycast(Ray ray, out GridRaycastHit hit, bool calculateHitPoint) =>
        VisibilityController.Raycast(ray, out hit, calculateHitPoint);

    /// <summary>Appends every target of the grid to <paramref name="result"/> once, in cell index order (not cleared first).</summary>
    public void FindAllTargetables(List<BaseTargetableController> result)
    {
        // A one-cell voxel is met once anyway; a multi-cell target must be listed only once.
        using var _ = HashSetPool<BaseTargetableController>.Get(out var seen);
        foreach (ref readonly var cell in _grid.AsSpan())
        {
            var targetable = cell.Targetable;
            if (targetable is not null && seen.Add(targetable)) result.Add(targetable);
        }
    }

    /// <summary>
    /// The layer reveal: shows the targets (not yet destroyed) and walls in the six neighbours of each given
    /// cell. The given cells themselves are left alone.
    /// </summary>
    public void ShowTargetablesAdjacentToCells(IReadOnlyList<Vector3Int> positions)
    {
        using var _ = HashSetPool<BaseTargetableController>.Get(out var shown);
        for (var p = positions.Count - 1; p >= 0; p--)
        {
            var position = positions[p];
            foreach (var direction in NeighbourGridDirections)
            {
                var index = ConvertGridPositionToIndex(position + direction);
                if (index < 0) continue;
                ref var cell = ref _grid[index];
                if (cell.Targetable is { IsDestroyed: false } targetable && shown.Add(targetable)) targetable.SetVisibility(true);
                if (cell.Obstacle is WallController wall) wall.SetVisibility(true);
            }
        }
    }

    /// <summary>Hands the one target that lives outside the grid (the flying piggy) to the visibility pass.</summary>
    public void SetOffGridTargetable(BaseTargetableController? targetable) => VisibilityController.SetOffGridTargetable(targetable);

    private int ConvertGridPositionToIndex(Vector3Int position)
    {
        var cell = position - _bounds.Position;
        var size = _bounds.Size;
        if ((uint)cell.X >= (uint)size.X || (uint)cell.Y >= (uint)size.Y || (uint)cell.Z >= (uint)size.Z) return -1;
        return GridJobHelpers.GetFlattenedGridCellIndex(cell, size);
    }
}
