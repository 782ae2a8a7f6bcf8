namespace VoxelVolley.Engine;

/// <summary>How a <see cref="MinMaxGradient"/> produces its colour.</summary>
public enum ParticleSystemGradientMode
{
    /// <summary>One fixed colour.</summary>
    Color,

    /// <summary>A gradient over normalised time.</summary>
    Gradient,

    /// <summary>A random blend between two colours.</summary>
    TwoColors,

    /// <summary>A random blend between two gradients at the same normalised time.</summary>
    TwoGradients,
}
