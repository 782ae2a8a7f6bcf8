using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Base of a service that no scene holds: made from its resource template on first use and kept across scene
/// loads for the rest of its game's run.
/// </summary>
public abstract class SingletonBehaviourFromResources<T> : Behaviour
    where T : SingletonBehaviourFromResources<T>
{
    private static readonly RuntimeLocal<Slot> s_slot = new(static () => new Slot());

    /// <summary>The service, made from the template named by <see cref="SingletonConfigurationAttribute"/> on first use.</summary>
    /// <exception cref="InvalidOperationException">The template is missing or has no T on its root; nothing is stored.</exception>
    public static T Instance
    {
        get
        {
            var slot = s_slot.Value;
            if (slot.Instance.IsAlive()) return slot.Instance;
            slot.Instance = null;
            var path = SingletonConfigurationAttribute.GetSingletonPath(typeof(T));
            var template = Resources.LoadPrefab(path)
                ?? throw new InvalidOperationException($"No template named \"{path}\" in the resources for {typeof(T).Name}.");
            var root = template.Instantiate();
            var created = root.GetComponent<T>();
            if (created is null)
            {
                EngineObject.DestroyImmediate(root);
                throw new InvalidOperationException($"Template \"{path}\" has no {typeof(T).Name} on its root.");
            }

            SceneManager.DontDestroyOnLoad(root);
            slot.Instance = created;
            return created;
        }
    }

    /// <summary>The instance exists; never creates it.</summary>
    public static bool IsInstantiated => s_slot.Peek()?.Instance.IsAlive() == true;

    /// <summary>The instance exists and its object is active; never creates it.</summary>
    public static bool IsInstanceActive => s_slot.Peek()?.Instance is { } instance && instance.IsAlive() && instance.GameObject.ActiveInHierarchy;

    /// <summary>Registers early, so that code run while the template is being built already finds this object.</summary>
    protected override void Awake()
    {
        var slot = s_slot.Value;
        if (!slot.Instance.IsAlive()) slot.Instance = (T)this;
    }

    private sealed class Slot
    {
        public T? Instance;
    }
}
