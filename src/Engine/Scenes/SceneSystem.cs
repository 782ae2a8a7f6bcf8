namespace VoxelVolley.Engine;

/// <summary>
/// The scenes of one runtime: the registered builders, the loaded scenes, the survivors' scene for objects
/// that outlive loads, and the loads in progress.
/// </summary>
public sealed class SceneSystem
{
    public const string SurvivorsSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _loads = new();
    private readonly EngineRuntime _runtime;
    private int _nextHandle = 1;
    private Scene? _survivors;

    internal SceneSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = CreateScene("Untitled");
    }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>How many frames a load takes before it can activate; the loader's progress bar shows them.</summary>
    public int LoadFrames { get; set; } = 3;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public Scene? GetSceneByName(string name)
    {
        foreach (var scene in _loaded)
        {
            if (scene.Name == name) return scene;
        }

        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == ActiveScene) return;
        var previous = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
    }

    /// <summary>Builds the scene now.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var builder = GetBuilder(name);
        return Activate(name, mode, builder);
    }

    /// <summary>Starts a load that completes over the next frames (frame step 6).</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        GetBuilder(name);
        var operation = new SceneLoadOperation(name, mode, LoadFrames);
        _loads.Add(operation);
        return operation;
    }

    public void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == _survivors) return;
        DestroyContents(scene);
        _loaded.Remove(scene);
        if (scene == ActiveScene)
        {
            ActiveScene = FirstRegularScene() ?? CreateScene("Untitled");
            // Announced before the unload itself, so unload listeners already see, and have heard of, the new active scene.
            ActiveSceneChanged?.Invoke(scene, ActiveScene);
        }

        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Moves a root object into the survivors' scene so scene loads leave it alone.</summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        _survivors ??= CreateScene(SurvivorsSceneName);
        var scene = root.Scene;
        if (scene == _survivors) return;
        scene?.RemoveRoot(root);
        _survivors.AddRoot(root);
    }

    public bool SurvivesLoads(GameObject gameObject) => gameObject.Scene is { } s && s == _survivors;

    /// <summary>Every live component of type T in the loaded scenes, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }

        return null;
    }

    internal GameObject? FindGameObject(string name)
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.Children)
        {
            var found = FindIn(child.GameObject, name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Frame step 6: advances the loads in progress, at most one activation per frame.</summary>
    internal void Step()
    {
        if (_loads.Count == 0) return;
        var operation = _loads[0];
        for (var i = 0; i < _loads.Count; i++)
        {
            // Every load reads its data at once; activation follows request order.
            _loads[i].AdvanceLoading();
        }

        if (operation.FramesLoaded < operation.LoadFrames || !operation.AllowSceneActivation) return;
        _loads.RemoveAt(0);
        try
        {
            var scene = Activate(operation.SceneName, operation.Mode, GetBuilder(operation.SceneName));
            operation.Finish(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            operation.Fail(e);
        }
    }

    internal void UnloadAll()
    {
        foreach (var scene in _loaded.ToArray()) DestroyContents(scene);
        _loaded.Clear();
        _loads.Clear();
    }

    /// <summary>Destroys every object of the scene at once and marks it unloaded.</summary>
    private static void DestroyContents(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
    }

    private Action<Scene> GetBuilder(string name) =>
        _builders.TryGetValue(name, out var builder)
            ? builder
            : throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));

    private Scene Activate(string name, LoadSceneMode mode, Action<Scene> builder)
    {
        var created = CreateScene(name);
        var previous = ActiveScene;
        ActiveScene = created;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var scene in _loaded.ToArray())
            {
                if (scene != _survivors && scene != created) UnloadScene(scene);
            }
        }
        using (_runtime.Lifecycle.DeferAwake())
        {
            builder(created);
        }

        if (mode == LoadSceneMode.Additive && previous.IsLoaded)
        {
            // An additive scene does not take over as the active scene.
            ActiveScene = previous;
        }
        else
        {
            ActiveSceneChanged?.Invoke(previous, created);
        }

        SceneLoaded?.Invoke(created, mode);
        return created;
    }

    private Scene CreateScene(string name)
    {
        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        return scene;
    }

    private Scene? FirstRegularScene()
    {
        foreach (var scene in _loaded)
        {
            if (scene != _survivors) return scene;
        }

        return null;
    }
}
