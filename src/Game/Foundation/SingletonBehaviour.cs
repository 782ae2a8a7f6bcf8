using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Base of a manager placed in a scene and reached through <see cref="Instance"/>. The first live object of the
/// type registers itself with its runtime when it is created; a second one logs an error and stays
/// unregistered. Nothing here ever creates an object: callers decide what to do when no manager is loaded.
/// Each running game registers its own managers, so two games in one process never see each other's.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour
    where T : SingletonBehaviour<T>
{
    private static readonly RuntimeLocal<Registration> s_registration = new(static () => new Registration());

    /// <summary>
    /// The registered instance while it lives; otherwise the first live, active T in the loaded scenes, which
    /// becomes the registered one; null when there is none. A miss is remembered until some manager registers,
    /// so asking every frame for a manager that is not loaded does not search the scenes every frame.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime is null) return null;
            var registration = s_registration.For(runtime);
            var instance = registration.Instance;
            if (instance.IsAlive()) return instance;
            var registrations = SingletonRegistrations.For(runtime);
            if (instance is not null)
            {
                registration.Instance = null;
                registrations.Changed();
            }

            if (registration.MissedAt == registrations.Generation) return null;
            instance = runtime.Scenes.FindObjectOfType<T>();
            registration.Instance = instance;
            registration.MissedAt = instance is null ? registrations.Generation : -1;
            return instance;
        }
    }

    /// <summary>Registration. Subclasses that override it call the base first, then do their own work.</summary>
    protected override void Awake()
    {
        var runtime = GameObject.Runtime;
        var registration = s_registration.For(runtime);
        var current = registration.Instance;
        if (!current.IsAlive())
        {
            registration.Instance = (T)this;
            registration.MissedAt = -1;
            SingletonRegistrations.For(runtime).Changed();
        }
        else if (!ReferenceEquals(current, this))
        {
            Log.Error("There is more than one instance of " + typeof(T).Name + " in the scene.", this);
        }
    }

    private sealed class Registration
    {
        public T? Instance;
        public int MissedAt = -1;
    }
}
