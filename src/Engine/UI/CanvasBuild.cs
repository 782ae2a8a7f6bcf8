namespace VoxelVolley.Engine;

/// <summary>
/// What the UI system built for one root canvas: its graphics in hierarchy order with what their ancestors add, its
/// layout controllers, and the screen areas its clips were worked out from. Kept from frame to frame while no change
/// notice reaches the canvas, its camera stays and its clips stay where they were.
/// </summary>
internal sealed class CanvasBuild
{
    public List<UIDrawItem> Items { get; } = new();

    public List<Behaviour> Controllers { get; } = new();

    /// <summary>Each clipping rectangle with the screen area it gave when the items were listed.</summary>
    public List<(RectTransform Source, Rect Area)> Clips { get; } = new();

    /// <summary>Runs of neighbouring items that sort by the same canvas: the draw order moves whole runs.</summary>
    public List<(int Start, int Count)> Runs { get; } = new();

    public Camera? Camera { get; set; }

    public bool Built { get; set; }
}
