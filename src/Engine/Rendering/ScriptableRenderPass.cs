namespace VoxelVolley.Engine;

/// <summary>
/// An extra draw a camera makes in its frame when the pass is enqueued for it (see
/// <see cref="RenderPipeline.BeginCameraRendering"/>): the renderers the camera sees that match
/// <see cref="Filtering"/>, drawn a second time in the camera's order with <see cref="OverrideMaterial"/> in
/// place of their own materials, depth-tested against what the camera has drawn, after the scene at
/// <see cref="Event"/>. No override material draws nothing.
/// </summary>
public class ScriptableRenderPass
{
    public ScriptableRenderPass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The pass's name, for diagnostics and profiling.</summary>
    public string Name { get; }

    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    public FilteringSettings Filtering { get; set; } = FilteringSettings.All;

    /// <summary>The material every matched renderer is drawn with; its shader and colour decide the look.</summary>
    public Material? OverrideMaterial { get; set; }
}
