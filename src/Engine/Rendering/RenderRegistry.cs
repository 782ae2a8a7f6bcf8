namespace VoxelVolley.Engine;

/// <summary>
/// The enabled renderers, lights and cameras of one runtime (<c>EngineRuntime.Current.GetService&lt;RenderRegistry&gt;()</c>),
/// so the renderer enumerates them without walking scenes. Components join in OnEnable and leave in
/// OnDisable. Each list has a version bumped on every join and leave; removal swaps the last entry into the
/// gap, so list order is not join order.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _camerasByDepth = new();
    private int _sortedCameraVersion = -1;

    public static RenderRegistry Current => EngineRuntime.Current.GetService<RenderRegistry>();

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public int RendererVersion { get; private set; }

    public int LightVersion { get; private set; }

    /// <summary>Bumped when a camera joins, leaves or changes depth.</summary>
    public int CameraVersion { get; private set; }

    /// <summary>Enabled cameras by increasing depth; ties keep enable order.</summary>
    public IReadOnlyList<Camera> CamerasByDepth
    {
        get
        {
            if (_sortedCameraVersion == CameraVersion) return _camerasByDepth;
            _camerasByDepth.Clear();
            _camerasByDepth.AddRange(_cameras);
            // List.Sort is not stable; a stable insertion sort keeps enable order for equal depths.
            for (var i = 1; i < _camerasByDepth.Count; i++)
            {
                var item = _camerasByDepth[i];
                var j = i - 1;
                while (j >= 0 && _camerasByDepth[j].Depth > item.Depth)
                {
                    _camerasByDepth[j + 1] = _camerasByDepth[j];
                    j--;
                }

                _camerasByDepth[j + 1] = item;
            }

            _sortedCameraVersion = CameraVersion;
            return _camerasByDepth;
        }
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0) return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
        RendererVersion++;
    }

    internal void Remove(Renderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0 || index >= _renderers.Count || !ReferenceEquals(_renderers[index], renderer)) return;
        var last = _renderers.Count - 1;
        if (index != last)
        {
            _renderers[index] = _renderers[last];
            _renderers[index].RegistryIndex = index;
        }

        _renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
        RendererVersion++;
    }

    internal void Add(Light light)
    {
        if (_lights.Contains(light)) return;
        _lights.Add(light);
        LightVersion++;
    }

    internal void Remove(Light light)
    {
        if (_lights.Remove(light)) LightVersion++;
    }

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        _cameras.Add(camera);
        CameraVersion++;
    }

    internal void Remove(Camera camera)
    {
        if (_cameras.Remove(camera)) CameraVersion++;
    }

    internal void OnCameraDepthChanged() => CameraVersion++;
}
