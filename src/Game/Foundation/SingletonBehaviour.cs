using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Base of a manager placed in a scene and reached through <see cref="Instance"/>. The first live object of the
/// type registers itself when it is created; a second one logs an error and stays unregistered. Nothing here
/// ever creates an object: callers decide what to do when no manager is loaded.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour
    where T : SingletonBehaviour<T>
{
    private static T? s_instance;

    private SceneSystem? _hookedScenes;

    /// <summary>
    /// The registered instance while it lives; otherwise the first live, active T in the loaded scenes, which
    /// becomes the registered one; null when there is none.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (s_instance.IsAlive()) return s_instance;
            s_instance = null;
            if (!EngineRuntime.HasCurrent) return null;
            s_instance = SceneManager.FindObjectOfType<T>();
            return s_instance;
        }
    }

    /// <summary>Registration. Subclasses that override it call the base first, then do their own work.</summary>
    protected override void Awake()
    {
        var current = s_instance;
        if (!current.IsAlive())
        {
            ((SingletonBehaviour<T>?)current)?.Unhook();
            s_instance = (T)this;
        }
        else if (!ReferenceEquals(current, this))
        {
            Log.Error("There is more than one instance of " + typeof(T).Name + " in the scene.", this);
            return;
        }

        Hook();
    }

    private void Hook()
    {
        if (_hookedScenes is not null) return;
        _hookedScenes = EngineRuntime.Current.Scenes;
        _hookedScenes.SceneUnloaded += OnAnySceneUnloaded;
    }

    private void Unhook()
    {
        if (_hookedScenes is null) return;
        _hookedScenes.SceneUnloaded -= OnAnySceneUnloaded;
        _hookedScenes = null;
    }

    private void OnAnySceneUnloaded(Scene scene)
    {
        // Only a destroyed object lets go: a manager that survives loads keeps its registration.
        if (this.IsAlive()) return;
        Unhook();
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
