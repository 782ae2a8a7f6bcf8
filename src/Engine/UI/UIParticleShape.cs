namespace VoxelVolley.Engine;

public enum UIParticleShape
{
    /// <summary>From the emitter's pivot, in random directions.</summary>
    Point = 0,

    /// <summary>From a circle of <see cref="UIParticleEmitter.Radius"/> (its edge or its inside), moving outward.</summary>
    Circle = 1,
}
