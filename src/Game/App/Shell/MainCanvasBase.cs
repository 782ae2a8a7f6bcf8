using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell;

/// <summary>One of the two full-screen main canvases: the home screen or the level screen.</summary>
public class MainCanvasBase : Behaviour
{
    /// <summary>Which screen this canvas is.</summary>
    public MainCanvasType Type { get; set; }

    /// <summary>The canvas is the one shown.</summary>
    public bool IsCanvasEnabled { get; private set; }

    /// <summary>Shows or hides the canvas.</summary>
    public void SetCanvasEnable(bool enable) => IsCanvasEnabled = enable;
}
