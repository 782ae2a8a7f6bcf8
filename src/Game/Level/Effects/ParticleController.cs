using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// A recolourable one-shot effect: its coloured renderers take a material or a start colour, and when its main
/// system stops it hands that system back to the pool that made it (if any).
/// </summary>
public sealed class ParticleController : Behaviour, IParticleSystemStoppedHandler
{
    /// <summary>The effect's main system, on this object.</summary>
    public ParticleSystem? system;

    /// <summary>The renderers that take the colour.</summary>
    public ParticleSystemRenderer[] coloredParticles = [];

    /// <summary>The effect's main system.</summary>
    public ParticleSystem? System => system;

    /// <summary>Where the system goes back when it stops; set by the pool that made this instance.</summary>
    public IObjectPool<ParticleSystem>? Pool { get; set; }

    /// <summary>Every coloured renderer draws with <paramref name="material"/> (shared, not copied).</summary>
    public void UpdateColor(Material material)
    {
        foreach (var renderer in coloredParticles)
        {
            if (renderer.IsAlive()) renderer.SharedMaterial = material;
        }
    }

    /// <summary>The system of every coloured renderer starts its particles in <paramref name="color"/>.</summary>
    public void UpdateColor(Color color)
    {
        foreach (var renderer in coloredParticles)
        {
            if (renderer.IsAlive() && renderer.System is { } ps) ps.Main.StartColor = color;
        }
    }

    public void OnParticleSystemStopped(ParticleSystem stopped)
    {
        if (Pool is not null && system is not null) Pool.Release(system);
    }

    protected override void Start()
    {
        if (system is not null) system.Main.StopAction = ParticleSystemStopAction.Callback;
    }
}
