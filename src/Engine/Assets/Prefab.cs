namespace VoxelVolley.Engine;

/// <summary>
/// A template: a named factory that builds one object tree. Instances are built with Awake deferred until the
/// whole tree exists and is placed, so components can find their siblings in Awake.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _factory;

    public Prefab(string name, Func<GameObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    /// <summary>Builds an instance under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var runtime = EngineRuntime.Current;
        using (runtime.Lifecycle.DeferAwake())
        {
            var go = _factory();
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
            return go;
        }
    }

    public T Instantiate<T>(Transform? parent = null)
        where T : class =>
        Instantiate(parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name} on its root.");

    /// <summary>Builds <paramref name="count"/> instances in the coming frame step 6, or at once when waited for.</summary>
    public InstantiateOperation InstantiateAsync(int count, Transform? parent = null)
    {
        var operation = new InstantiateOperation(this, count, parent);
        EngineRuntime.Current.Assets.Track(operation);
        return operation;
    }
}
