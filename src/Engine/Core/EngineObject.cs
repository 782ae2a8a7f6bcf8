namespace VoxelVolley.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed object keeps its
/// managed identity, so stale references stay safe to hold; ask <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    protected EngineObject(string name) => _name = name;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object is gone (after the deferred destroy ran, or after DestroyImmediate).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True between a Destroy call and the end-of-frame flush that carries it out.</summary>
    public bool IsDestroyRequested { get; private protected set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        EngineRuntime.Current.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    private protected abstract void DestroyNow();
}
