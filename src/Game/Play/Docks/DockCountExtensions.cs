using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>Counts over a set of docks.</summary>
public static class DockCountExtensions
{
    // The dock rows are asked about several times a second while a level plays: by index, with no enumerator.

    /// <summary>The docks that can take a placeable now.</summary>
    public static int EmptyDockCount(this IReadOnlyList<BaseDockController> docks)
    {
        ArgumentNullException.ThrowIfNull(docks);
        var count = 0;
        for (var i = 0; i < docks.Count; i++)
        {
            if (docks[i].IsUsable) count++;
        }

        return count;
    }

    /// <summary>The docks that hold a placeable.</summary>
    public static int OccupiedDockCount(this IReadOnlyList<BaseDockController> docks)
    {
        ArgumentNullException.ThrowIfNull(docks);
        var count = 0;
        for (var i = 0; i < docks.Count; i++)
        {
            if (docks[i].DockedPlaceable is not null) count++;
        }

        return count;
    }
}
