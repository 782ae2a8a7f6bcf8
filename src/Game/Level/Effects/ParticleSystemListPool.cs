using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// A pool of one-shot effects kept as two lists of their main particle systems: the idle ones (deactivated) and
/// the ones handed out. It makes <see cref="poolSize"/> copies of its template when created and more whenever
/// all are out; it has no cap, so a burst of requests leaves its extra copies in the pool. A system it did not
/// hand out is never taken in. It hears its request only while enabled.
/// </summary>
public abstract class ParticleSystemListPool : Behaviour, IObjectPool<ParticleSystem>
{
    private readonly List<ParticleSystem> _systems = new(8);
    private bool _reportedNoTemplate;

    /// <summary>The effect every instance copies.</summary>
    public Prefab? template;

    /// <summary>Instances made when the pool is created (at least 1).</summary>
    public int poolSize;

    protected readonly List<ParticleSystem> active = new();
    protected readonly List<ParticleSystem> inactive = new();

    public int CountInactive => inactive.Count;

    public int CountActive => active.Count;

    public int CountAll => active.Count + inactive.Count;

    /// <summary>An idle instance (the latest one handed back), or a new one; activated and counted as out. Null when none can be made.</summary>
    public ParticleSystem? Get()
    {
        ParticleSystem? system;
        if (inactive.Count > 0)
        {
            system = inactive[^1];
            inactive.RemoveAt(inactive.Count - 1);
        }
        else
        {
            system = MakeInstance();
        }

        if (system is null) return null;
        active.Add(system);
        system.GameObject.SetActive(true);
        return system;
    }

    public PooledHandle<ParticleSystem> Get(out ParticleSystem? value)
    {
        value = Get();
        return new PooledHandle<ParticleSystem>(value, this);
    }

    /// <summary>Takes an instance back, deactivated; one that is not out is ignored.</summary>
    public void Release(ParticleSystem element)
    {
        if (element is null || !active.Remove(element)) return;
        element.GameObject.SetActive(false);
        inactive.Add(element);
    }

    /// <summary>Destroys every instance, idle and out.</summary>
    public void Clear()
    {
        foreach (var system in inactive) DestroyInstance(system);
        foreach (var system in active) DestroyInstance(system);
        inactive.Clear();
        active.Clear();
    }

    protected override void Awake()
    {
        var count = Math.Max(1, poolSize);
        for (var i = 0; i < count; i++)
        {
            var system = MakeInstance();
            if (system is null) break;
            system.GameObject.SetActive(false);
            inactive.Add(system);
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Starts listening for the pool's request.</summary>
    protected abstract void Subscribe();

    /// <summary>Stops listening for the pool's request.</summary>
    protected abstract void Unsubscribe();

    /// <summary>A new instance's main system, or null when the template yields none.</summary>
    protected abstract ParticleSystem? MakeInstance();

    /// <summary>
    /// A copy of the template under the pool at its origin, with every particle system in it (inactive ones too,
    /// in hierarchy order) simulating in world space and waiting to be played; null without a template.
    /// </summary>
    protected GameObject? CopyTemplate(out IReadOnlyList<ParticleSystem> systems)
    {
        systems = Array.Empty<ParticleSystem>();
        if (template is null)
        {
            if (!_reportedNoTemplate) Log.Error($"{GetType().Name} on {Name} has no template; its effects are not shown.", this);
            _reportedNoTemplate = true;
            return null;
        }

        var copy = template.Instantiate(Transform);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        _systems.Clear();
        copy.GetComponentsInChildren(_systems, includeInactive: true);
        foreach (var system in _systems)
        {
            system.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            system.Main.PlayOnAwake = false;
        }

        systems = _systems.ToArray();
        return copy;
    }

    private static void DestroyInstance(ParticleSystem system)
    {
        if (system.IsAlive()) EngineObject.Destroy(system.GameObject);
    }
}
