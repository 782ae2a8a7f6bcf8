namespace VoxelVolley.Engine;

/// <summary>Scene-wide lighting settings of one runtime (a service: <c>GetService&lt;RenderSettings&gt;()</c>).</summary>
public sealed class RenderSettings
{
    public static RenderSettings Current => EngineRuntime.Current.GetService<RenderSettings>();

    /// <summary>Light every "Lit" surface gets regardless of the lights.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Fog is not used by the game; the renderer draws none.</summary>
    public bool Fog => false;
}
