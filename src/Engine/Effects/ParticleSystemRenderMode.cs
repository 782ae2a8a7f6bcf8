namespace VoxelVolley.Engine;

/// <summary>How each particle of a <see cref="ParticleSystemRenderer"/> is drawn.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>A camera-facing square of the particle's size, turned by its rotation.</summary>
    Billboard,

    /// <summary>A copy of <see cref="ParticleSystemRenderer.Mesh"/> scaled by the particle's size.</summary>
    Mesh,
}
