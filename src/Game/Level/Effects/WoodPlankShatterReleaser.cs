using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>Hands a plank-splinter burst back to its pool when its root system stops.</summary>
public sealed class WoodPlankShatterReleaser : Behaviour, IParticleSystemStoppedHandler
{
    public WoodPlankShatterPool? pool;
    public ParticleSystem? system;

    public void OnParticleSystemStopped(ParticleSystem stopped)
    {
        if (pool.IsAlive() && system is not null) pool!.Release(system);
    }
}
