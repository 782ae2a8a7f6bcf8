/*
 * Gives game code static access to the scene system of whichever runtime is current. It holds no
 * state: each member looks the runtime up again when used, so builders, scenes and handlers belong
 * to the runtime that was current at that moment.
 */
namespace VoxelVolley.Engine;

/// <summary>Scene loading for game code; forwards to the current runtime's <see cref="SceneSystem"/>.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => EngineRuntime.Current.Scenes;

    public static Scene ActiveScene => Scenes.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => Scenes.LoadedScenes;

    /// <summary>
    /// Add and remove a handler under the same current runtime, since each acts only on that
    /// runtime's event.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }

    public static void Register(string name, Action<Scene> builder) => Scenes.Register(name, builder);

    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadScene(name, mode);

    /// <summary>
    /// An unregistered name throws here at once, but the scene is built in a later frame step.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Scenes.LoadSceneAsync(name, mode);

    public static void UnloadScene(Scene scene) => Scenes.UnloadScene(scene);

    public static void DontDestroyOnLoad(GameObject gameObject) => Scenes.DontDestroyOnLoad(gameObject);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => Scenes.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Scenes.FindObjectOfType<T>(includeInactive);
}
