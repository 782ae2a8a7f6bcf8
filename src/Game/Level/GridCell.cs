using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level;

/// <summary>
/// One cell of the board grid: at most one target and one other board object (a wall or blocker) at a time,
/// plus whether the last completed visibility pass reached it. A voxel inside an ice wrapper fills both slots.
/// </summary>
/// <remarks>
/// Once the grid is handed to its <see cref="GridVisibilityController"/> each cell knows its place in it: a
/// change of content is reported to the controller (which keeps the occupancy the rays start from), and
/// <see cref="IsVisible"/> is read from (and set into) the controller's copy of the last completed pass, so a
/// pass need not write every cell. A copy of a cell keeps its contents as they were but reads
/// <see cref="IsVisible"/> live.
/// </remarks>
public struct GridCell
{
    private GridVisibilityController? _visibility;
    private int _index;

    // Where a cell not yet handed to a visibility pass keeps a visibility set on it.
    private bool _unattachedVisible;

    public BaseTargetableController? Targetable { readonly get; private set; }

    public Behaviour? Obstacle { readonly get; private set; }

    /// <summary>
    /// The cell was reached by at least one visibility ray in the last completed pass. Setting it stands in for
    /// that pass's answer until the next pass completes (tests use it to put cells in view without casting rays).
    /// </summary>
    public bool IsVisible
    {
        readonly get => _visibility?.IsCellVisible(_index) ?? _unattachedVisible;
        set
        {
            if (_visibility is null) _unattachedVisible = value;
            else _visibility.SetCellVisible(_index, value);
        }
    }

    /// <summary>Targets take the target slot and anything else the obstacle slot; a later one replaces the earlier.</summary>
    public void AddObject(Behaviour obj)
    {
        if (obj is BaseTargetableController targetable) Targetable = targetable;
        else Obstacle = obj;
        _visibility?.OnCellChanged(_index);
    }

    public void RemoveObject(Behaviour obj)
    {
        if (ReferenceEquals(Targetable, obj)) Targetable = null;
        else if (ReferenceEquals(Obstacle, obj)) Obstacle = null;
        else return;
        _visibility?.OnCellChanged(_index);
    }

    /// <summary>The target slot for target types, the obstacle slot for every other type; null unless it is a T.</summary>
    public readonly T? GetContent<T>()
        where T : class
    {
        object? content = ContentTypes<T>.IsTargetable ? Targetable : Obstacle;
        return content as T;
    }

    /// <summary>Ties the cell to the visibility pass over its grid, at its flattened index (null unties it).</summary>
    internal void Attach(GridVisibilityController? controller, int flattenedIndex)
    {
        _visibility = controller;
        _index = flattenedIndex;
    }

    private static class ContentTypes<T>
    {
        public static readonly bool IsTargetable = typeof(BaseTargetableController).IsAssignableFrom(typeof(T));
    }
}
