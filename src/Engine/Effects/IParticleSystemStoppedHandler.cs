namespace VoxelVolley.Engine;

/// <summary>
/// A component on a particle system's object that wants to hear when the system has stopped (its stop action
/// set to <see cref="ParticleSystemStopAction.Callback"/>); one-shot effects hand themselves back to a pool here.
/// </summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped(ParticleSystem system);
}
