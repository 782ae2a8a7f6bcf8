using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// Scales its panel down, evenly, when the panel and what stands out above and below it
/// (<see cref="Overhang"/>, in the panel's units) would be taller than its parent: a panel laid out for a tall
/// phone then still shows whole, header and buttons included, on a shorter window. It never scales up.
/// </summary>
public sealed class FitToParentHeight : Behaviour
{
    /// <summary>How far, in all, the panel's children stand out beyond its top and bottom edges.</summary>
    public float Overhang { get; set; }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var needed = rt.Rect.Height + Overhang;
        var room = parent.Rect.Height;
        var scale = needed > 0f && room > 0f ? MathF.Min(1f, room / needed) : 1f;
        if (MathF.Abs(rt.LocalScale.X - scale) > 1e-4f) rt.LocalScale = new Vector3(scale, scale, 1f);
    }
}
