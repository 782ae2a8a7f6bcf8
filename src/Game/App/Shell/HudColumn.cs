using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// A full-height column, centred, as wide as its parent up to <see cref="MaxWidth"/>: on a portrait window the HUD
/// spans the screen, on a landscape one it stays near the board instead of drifting to the far corners.
/// </summary>
public sealed class HudColumn : Behaviour
{
    public float MaxWidth { get; set; } = 1400f;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    public void Apply()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        // Stretched over the parent, less whatever the parent is wider than the column may be.
        var excess = MathF.Max(0f, parent.Rect.Width - MaxWidth);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-excess, 0f);
        rt.AnchoredPosition = Vector2.Zero;
    }
}
