namespace VoxelVolley.Engine;

/// <summary>
/// The runtime's hook into each camera's frame: just before a camera draws, <see cref="BeginCameraRendering"/> is
/// raised and its handlers may enqueue passes for that camera alone (<see cref="EnqueuePass"/>). The queue lasts
/// one frame of that camera. Hosts that draw call <see cref="BeginCamera"/>; the headless host draws nothing.
/// </summary>
public sealed class RenderPipeline
{
    private readonly Dictionary<Camera, List<ScriptableRenderPass>> _queues = new(ReferenceEqualityComparer.Instance);

    public static RenderPipeline Current => EngineRuntime.Current.GetService<RenderPipeline>();

    /// <summary>A camera is about to draw.</summary>
    public event Action<Camera>? BeginCameraRendering;

    /// <summary>Starts <paramref name="camera"/>'s frame: empties its queue and asks the handlers for this frame's passes.</summary>
    public void BeginCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (_queues.TryGetValue(camera, out var queue)) queue.Clear();
        try
        {
            BeginCameraRendering?.Invoke(camera);
        }
        catch (Exception e)
        {
            Log.Exception(e, camera.GameObject.Name);
        }
    }

    /// <summary>Adds a pass to the camera's frame; the same pass twice draws once.</summary>
    public void EnqueuePass(Camera camera, ScriptableRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(pass);
        if (!_queues.TryGetValue(camera, out var queue))
        {
            queue = new List<ScriptableRenderPass>(2);
            _queues[camera] = queue;
        }

        if (queue.Contains(pass)) return;
        // Kept in event order; equal events keep the order they were enqueued in.
        var at = queue.Count;
        while (at > 0 && queue[at - 1].Event > pass.Event) at--;
        queue.Insert(at, pass);
    }

    /// <summary>The passes enqueued for the camera's current frame, in the order they draw.</summary>
    public IReadOnlyList<ScriptableRenderPass> PassesOf(Camera camera) =>
        _queues.TryGetValue(camera, out var queue) ? queue : Array.Empty<ScriptableRenderPass>();

    /// <summary>Lets go of a camera's queue (it was disabled).</summary>
    internal void Forget(Camera camera) => _queues.Remove(camera);
}
