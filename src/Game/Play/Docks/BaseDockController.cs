using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock of the dock row, holding at most one placeable; filling and emptying it are announced on the event bus.</summary>
public abstract class BaseDockController : Behaviour
{
    /// <summary>Where a docked placeable sits: its local position and rotation are the placeable's targets.</summary>
    public Transform? PlacementPoint { get; set; }

    /// <summary>The held placeable, or none when the dock is empty.</summary>
    public BasePlaceableController? DockedPlaceable { get; private set; }

    /// <summary>The dock can take a placeable now: it is empty.</summary>
    public virtual bool IsUsable => DockedPlaceable is null;

    /// <summary>Holds the placeable (replacing any other without emptying) and announces it; nothing when it is already held.</summary>
    public void Fill(BasePlaceableController placeable)
    {
        ArgumentNullException.ThrowIfNull(placeable);
        if (ReferenceEquals(DockedPlaceable, placeable)) return;
        DockedPlaceable = placeable;
        OnFilled();
    }

    /// <summary>Lets the placeable go and announces it; nothing when the dock holds another one or none.</summary>
    public void Empty(BasePlaceableController placeable)
    {
        if (DockedPlaceable is null || !ReferenceEquals(DockedPlaceable, placeable)) return;
        DockedPlaceable = null;
        OnEmptied();
    }

    /// <summary>Level teardown: the held placeable is destroyed at once, without announcing an empty dock.</summary>
    public void OnLevelBeingCleared()
    {
        if (DockedPlaceable is not { } placeable) return;
        DockedPlaceable = null;
        if (placeable.IsAlive()) DestroyImmediate(placeable.GameObject);
    }

    protected virtual void OnFilled() => EventManager.OnDockFilled.Raise(this);

    protected virtual void OnEmptied() => EventManager.OnDockEmptied.Raise(this);
}
