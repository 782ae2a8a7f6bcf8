namespace VoxelVolley.Engine;

/// <summary>Which renderers a <see cref="ScriptableRenderPass"/> draws: a range of render queues and a mask of layers.</summary>
public readonly record struct FilteringSettings(int RenderQueueMin, int RenderQueueMax, int LayerMask)
{
    /// <summary>Every queue and every layer.</summary>
    public static FilteringSettings All { get; } = new(int.MinValue, int.MaxValue, ~0);

    /// <summary>Every queue, the layers of <paramref name="layerMask"/>.</summary>
    public static FilteringSettings AllQueues(int layerMask) => new(int.MinValue, int.MaxValue, layerMask);

    /// <summary>Whether a renderer of that queue on that layer is drawn.</summary>
    public bool Matches(int renderQueue, int layer) =>
        renderQueue >= RenderQueueMin && renderQueue <= RenderQueueMax && (uint)layer < 32u && (LayerMask & (1 << layer)) != 0;
}
