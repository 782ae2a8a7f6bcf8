namespace VoxelVolley.Engine;

/// <summary>What a particle system does to its object once it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    /// <summary>Nothing beyond the <see cref="ParticleSystem.Stopped"/> event.</summary>
    None,

    /// <summary>Deactivates the system's object.</summary>
    Disable,

    /// <summary>Destroys the system's object (end of frame).</summary>
    Destroy,

    /// <summary>Tells every <see cref="IParticleSystemStoppedHandler"/> component on the system's object.</summary>
    Callback,
}
