using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// Keeps a rectangle covering its canvas exactly, however its parent is moved or scaled: the transition's
/// background stays put on screen while the circular mask above it grows, shrinks and flies off, so only the
/// mask's outline moves.
/// </summary>
internal sealed class ScreenLockedRect : Behaviour
{
    public RectTransform? Canvas { get; set; }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (Canvas is null || Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var scale = parent.LocalScale;
        if (MathF.Abs(scale.X) < 1e-4f || MathF.Abs(scale.Y) < 1e-4f) return;
        var size = Canvas.Rect.Size;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.LocalScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f);
        // The parent's centre sits at its anchored position (centre anchors and pivot); the pivot of this rectangle
        // has to land where it lies on a canvas-sized rectangle centred on the canvas.
        var pivotOnCanvas = (rt.Pivot - new Vector2(0.5f)) * size;
        var local = (pivotOnCanvas - parent.AnchoredPosition) / new Vector2(scale.X, scale.Y);
        rt.AnchoredPosition = local;
    }
}
