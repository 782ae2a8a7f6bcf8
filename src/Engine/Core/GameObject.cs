namespace VoxelVolley.Engine;

/// <summary>
/// A node of a scene: a name, a layer, an active flag, a transform and its components. A new object is placed
/// at the root of the active scene of the current runtime.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Behaviour> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private bool _activeInHierarchy = true;
    private Scene? _scene;

    public GameObject(string name = "GameObject")
        : this(name, null)
    {
    }

    /// <summary>Creates an object whose transform is made by <paramref name="transformFactory"/> (UI objects use rect transforms).</summary>
    public GameObject(string name, Func<GameObject, Transform>? transformFactory)
        : base(name)
    {
        Runtime = EngineRuntime.Current;
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        Runtime.Scenes.ActiveScene.AddRoot(this);
    }

    /// <summary>The runtime this object was made in; it never moves to another.</summary>
    public EngineRuntime Runtime { get; }

    public Transform Transform { get; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            NoteWatched();
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene? Scene
    {
        get
        {
            var root = Transform.Root.GameObject;
            return root._scene;
        }
    }

    public IReadOnlyList<Behaviour> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        UiChanges.Note(Transform);
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Behaviour, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a Behaviour.", nameof(type));
        var component = (Behaviour)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    private void Attach(Behaviour component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        component.Bind(this);
        _components.Add(component);
        NoteWatched();
        if (component.TypeInfo.ShapesUi)
        {
            UiChanges.Note(Transform);
            UiChanges.NoteStructure();
        }
        Runtime.Lifecycle.OnComponentAdded(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Finds the first live object with this name in the loaded scenes (active ones only).</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.FindGameObject(name);

    internal void RemoveComponent(Behaviour component)
    {
        _components.Remove(component);
        NoteWatched();
    }

    /// <summary>What watches this object for a drawing built from it (a chunked batch's source), or null.</summary>
    internal IObjectWatcher? Watcher { get; set; }

    /// <summary>Tells the watcher, if there is one, that something it reads of this object changed.</summary>
    internal void NoteWatched() => Watcher?.ObjectChanged();

    internal void SetScene(Scene? scene) => _scene = scene;

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        if (wasActiveInHierarchy != ComputeActiveInHierarchy()) RefreshActiveInHierarchy();
    }

    private bool ComputeActiveInHierarchy() => _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);

    private void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        NoteWatched();
        // Parents wake (or go quiet) before children, components in the order they were added.
        if (now) Runtime.Lifecycle.OnActivated(this);
        else Runtime.Lifecycle.OnDeactivated(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    private protected override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Disable the whole subtree first, then destroy it, so OnDestroy handlers see a quiet hierarchy.
        if (_activeInHierarchy) DisableSubtree();
        DestroySubtree();
        var parent = Transform.Parent;
        if (parent is not null)
        {
            UiChanges.Note(parent);
            parent.DetachChildForDestroy(Transform);
        }
        else
        {
            _scene?.RemoveRoot(this);
        }
    }

    private void DisableSubtree()
    {
        Runtime.Lifecycle.OnDeactivated(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child._activeInHierarchy) child.DisableSubtree();
        }
    }

    private void DestroySubtree()
    {
        for (var i = 0; i < _components.Count; i++) _components[i].DestroyFromOwner();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.DestroySubtree();
        _activeInHierarchy = false;
        IsDestroyed = true;
    }
}
