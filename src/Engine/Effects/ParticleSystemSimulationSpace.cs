namespace VoxelVolley.Engine;

/// <summary>Where a particle system's particles live.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>In the emitter's own space: particles follow the emitter when it moves, turns or scales.</summary>
    Local,

    /// <summary>In world space: particles stay where they were emitted and the emitter moves away from them.</summary>
    World,
}
