namespace VoxelVolley.Engine;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Treated as <see cref="SolidColor"/>: there is no sky box.</summary>
    Skybox,

    /// <summary>Colour to <see cref="Camera.BackgroundColor"/> and depth.</summary>
    SolidColor,

    /// <summary>Depth only: what earlier cameras drew stays, and this camera's layers go on top.</summary>
    DepthOnly,

    /// <summary>Neither colour nor depth.</summary>
    Nothing,
}
