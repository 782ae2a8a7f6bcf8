namespace VoxelVolley.Engine;

/// <summary>When an enqueued <see cref="ScriptableRenderPass"/> draws in a camera's frame; later events draw later.</summary>
public enum RenderPassEvent
{
    /// <summary>After the scene's opaque and see-through geometry and its effects.</summary>
    AfterRenderingTransparents = 500,

    /// <summary>After everything of the scene, where post-processing would begin.</summary>
    BeforeRenderingPostProcessing = 550,
}
