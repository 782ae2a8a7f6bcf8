namespace VoxelVolley.Engine;

/// <summary>Which clock an <see cref="Animator"/> follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slows, speeds up and stops with the time scale.</summary>
    Normal,

    /// <summary>Unscaled time, for animations that must run while the game is paused.</summary>
    UnscaledTime,
}
