/*
 * Keeps an ordered list of root objects and sets each object's scene reference as it joins or
 * leaves.
 */
namespace VoxelVolley.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    /// <summary>
    /// A copy, so a caller can destroy or move roots while looping over it; RootObjects is the live
    /// list.
    /// </summary>
    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        go.SetScene(this);
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        go.SetScene(null);
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        // The index applies after the removal: with three roots, moving one to 5 clamps to 2, the
        // end.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene {Name}";
}
