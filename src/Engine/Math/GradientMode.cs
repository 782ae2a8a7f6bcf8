namespace VoxelVolley.Engine;

/// <summary>How a <see cref="Gradient"/> fills the space between its keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between the neighbouring keys.</summary>
    Blend,

    /// <summary>Each key's value holds from the previous key up to and including its own position.</summary>
    Fixed,
}
