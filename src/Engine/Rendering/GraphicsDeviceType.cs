namespace VoxelVolley.Engine;

/// <summary>The graphics interface a host draws with.</summary>
public enum GraphicsDeviceType
{
    /// <summary>Nothing is drawn (the headless host).</summary>
    Null = 0,

    /// <summary>Desktop OpenGL (3.3 core).</summary>
    OpenGLCore = 1,

    /// <summary>OpenGL ES 3 (phones and tablets).</summary>
    OpenGLES3 = 2,

    Vulkan = 3,
}
