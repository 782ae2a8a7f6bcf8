namespace VoxelVolley.Engine;

/// <summary>
/// Told when something about a watched object changed that a drawing built from it reads: its place within its
/// parent or its parent, whether it is active, its components (added, enabled, disabled, destroyed), its layer, a
/// renderer's materials, property block or sorting order, or the mesh its filter holds. The object itself being
/// destroyed counts too. Anything not in that list (the contents of a shared mesh or material) the watcher checks
/// for itself.
/// </summary>
internal interface IObjectWatcher
{
    void ObjectChanged();
}
