namespace VoxelVolley.Engine;

/// <summary>A batch of template instances being made over the main loop.</summary>
public sealed class InstantiateOperation
{
    private readonly Prefab _prefab;
    private readonly int _count;
    private readonly Transform? _parent;
    private Action<InstantiateOperation>? _completed;

    internal InstantiateOperation(Prefab prefab, int count, Transform? parent)
    {
        _prefab = prefab;
        _count = Math.Max(0, count);
        _parent = parent;
    }

    public bool IsDone { get; private set; }

    public GameObject[] Result { get; private set; } = Array.Empty<GameObject>();

    /// <summary>Runs when the instances exist; added after completion it runs at once.</summary>
    public event Action<InstantiateOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }

        remove => _completed -= value;
    }

    /// <summary>Makes the instances now if they are not made yet; the completion handlers run before this returns.</summary>
    public void WaitForCompletion()
    {
        if (IsDone) return;
        if (_parent is not null && _parent.GameObject.IsDestroyed)
        {
            IsDone = true;
            _completed = null;
            return;
        }

        var made = new GameObject[_count];
        for (var i = 0; i < _count; i++) made[i] = _prefab.Instantiate(_parent);
        Result = made;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
