using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock for one class of placeable, with a typed view of what it holds.</summary>
public abstract class BaseDockController<T> : BaseDockController
    where T : BasePlaceableController
{
    /// <summary>The held placeable as a <typeparamref name="T"/>; none when the dock is empty.</summary>
    /// <exception cref="InvalidCastException">The dock holds a placeable of another class.</exception>
    public new T? DockedPlaceable => (T?)base.DockedPlaceable;

    public void Fill(T placeable) => base.Fill(placeable);
}
