using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level;

/// <summary>
/// One cell of the board grid: at most one target and one other board object (a wall or blocker) at a time,
/// plus whether the last completed visibility pass reached it. A voxel inside an ice wrapper fills both slots.
/// </summary>
public struct GridCell
{
    public BaseTargetableController? Targetable;

    public Behaviour? Obstacle;

    public bool IsVisible;

    /// <summary>Targets take the target slot and anything else the obstacle slot; a later one replaces the earlier.</summary>
    public void AddObject(Behaviour obj)
    {
        if (obj is BaseTargetableController targetable) Targetable = targetable;
        else Obstacle = obj;
    }

    public void RemoveObject(Behaviour obj)
    {
        if (ReferenceEquals(Targetable, obj)) Targetable = null;
        else if (ReferenceEquals(Obstacle, obj)) Obstacle = null;
    }

    /// <summary>The target slot for target types, the obstacle slot for every other type; null unless it is a T.</summary>
    public readonly T? GetContent<T>()
        where T : class
    {
        object? content = ContentTypes<T>.IsTargetable ? Targetable : Obstacle;
        return content as T;
    }

    private static class ContentTypes<T>
    {
        public static readonly bool IsTargetable = typeof(BaseTargetableController).IsAssignableFrom(typeof(T));
    }
}
