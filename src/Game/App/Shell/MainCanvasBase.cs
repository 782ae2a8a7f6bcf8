using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>One of the two full-screen main canvases; exactly one is enabled at a time.</summary>
public abstract class MainCanvasBase : Behaviour
{
    public abstract MainCanvasType Type { get; }

    /// <summary>The canvas's own group: hidden, it takes no taps.</summary>
    public CanvasGroup? CanvasGroup { get; internal set; }

    public bool IsCanvasEnabled => CanvasGroup is { Alpha: > 0f, BlocksRaycasts: true };

    /// <summary>Shows the canvas and lets it take taps, or hides it and lets taps through.</summary>
    public void SetCanvasEnable(bool enable)
    {
        CanvasGroup ??= GetComponent<CanvasGroup>();
        if (CanvasGroup is null) return;
        CanvasGroup.Alpha = enable ? 1f : 0f;
        CanvasGroup.BlocksRaycasts = enable;
        CanvasGroup.Interactable = enable;
    }
}
