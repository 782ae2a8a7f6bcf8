namespace VoxelVolley.Engine.Desktop;

/// <summary>What the last frame cost the GPU in calls: tests and benchmarks read it to see batching work.</summary>
public sealed class RenderStats
{
    /// <summary>Cameras that drew.</summary>
    public int Cameras { get; internal set; }

    /// <summary>Mesh, particle and trail draw calls of the 3D passes (2D drawing is not counted).</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Objects (renderer submeshes) drawn, however many calls they took.</summary>
    public int Objects { get; internal set; }

    public int Particles { get; internal set; }

    /// <summary>Cameras whose per-instance data (matrices and colours) was uploaded: only those where it changed.</summary>
    public int InstanceUploads { get; internal set; }

    /// <summary>Cameras whose draw items were made again (a renderer came, went or changed what it draws with).</summary>
    public int ItemRebuilds { get; internal set; }

    /// <summary>
    /// Vertices written into the shared buffers of merged draws (meshes of their own, one material): only those of
    /// members whose mesh changed or that moved against the others.
    /// </summary>
    public int MergedVerticesWritten { get; internal set; }

    /// <summary>Triangles of the 3D passes' draw calls, each instance counted.</summary>
    public int Triangles { get; internal set; }

    /// <summary>Draw calls of the 2D stage (labels and canvases): a run of quads of one texture between flushes is one.</summary>
    public int UiDrawCalls { get; internal set; }

    /// <summary>Glyphs drawn in the 2D stage.</summary>
    public int Glyphs { get; internal set; }

    /// <summary>Whether the UI hid the whole screen, so that no camera drew onto it.</summary>
    public bool ScreenCovered { get; internal set; }

    /// <summary>How long the 2D stage took to get ready before the cameras (<see cref="System.Diagnostics.Stopwatch"/> ticks): UI time spent in the 3D stage's span.</summary>
    internal long OverlayPrepareTicks { get; set; }

    /// <summary>When the 2D stage began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), which ends the 3D passes.</summary>
    internal long OverlayStarted { get; set; }

    internal void Reset()
    {
        Cameras = 0;
        DrawCalls = 0;
        Objects = 0;
        Particles = 0;
        InstanceUploads = 0;
        Triangles = 0;
        MergedVerticesWritten = 0;
        ItemRebuilds = 0;
        UiDrawCalls = 0;
        Glyphs = 0;
    }
}
