namespace VoxelVolley.Engine;

/// <summary>How a spatial sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the min distance, then min distance ÷ distance, held from the max distance on.</summary>
    Logarithmic,

    /// <summary>Full volume at the min distance falling in a straight line to silence at the max distance.</summary>
    Linear,

    /// <summary><see cref="AudioSource.CustomRolloffCurve"/> over distance ÷ max distance (0..1).</summary>
    Custom,
}
