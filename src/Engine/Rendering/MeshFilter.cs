namespace VoxelVolley.Engine;

/// <summary>Holds the mesh a sibling <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Behaviour
{
    private Mesh? _sharedMesh;
    private bool _ownsMesh;

    /// <summary>The mesh as assigned, shared with every other filter that holds it (and batched with them).</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownsMesh = false;
            if (IsAttached) GameObject.NoteWatched();
        }
    }

    /// <summary>
    /// This filter's own mesh: on first access a copy of the shared mesh (or a new empty one) replaces it, so
    /// edits never reach other objects. Setting it makes the given mesh this filter's own.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (_sharedMesh is not null && _ownsMesh) return _sharedMesh;
            _sharedMesh = _sharedMesh is null ? new Mesh(GameObject.Name) : _sharedMesh.Clone(_sharedMesh.Name + " (Instance)");
            _ownsMesh = true;
            GameObject.NoteWatched();
            return _sharedMesh;
        }
        set
        {
            _sharedMesh = value;
            _ownsMesh = value is not null;
            if (IsAttached) GameObject.NoteWatched();
        }
    }
}
