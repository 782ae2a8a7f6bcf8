/*
 * Shows a toggle's value through its background sprite and knob position; UpdateToggle sets the
 * sprite at once, then either slides the knob or places it directly.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>A switch whose background swaps sprites and whose knob slides left or right; it jumps when inactive.</summary>
public abstract class SwitchToggle : Toggle
{
    public RectTransform? Knob { get; set; }

    public Image? Background { get; set; }

    public Sprite? OnBackground { get; set; }

    public Sprite? OffBackground { get; set; }

    /// <summary>
    /// Distance from the centre to either side: 84 puts the knob at 84 or -84, a travel of 168.
    /// </summary>
    public float KnobOffsetX { get; set; } = 84f;

    public float SlideDuration { get; set; } = 0.15f;

    public override void UpdateToggle(bool value)
    {
        if (Background is not null) Background.Sprite = value ? OnBackground : OffBackground;
        if (Knob is null) return;
        // Stops an earlier slide even before a jump, as it would pull the knob back.
        ToggleAnimation?.Kill();
        var knob = Knob;
        var x = value ? KnobOffsetX : -KnobOffsetX;
        if (SlideDuration <= 0f || !GameObject.ActiveInHierarchy)
        {
            knob.AnchoredPosition = new Vector2(x, knob.AnchoredPosition.Y);
            return;
        }

        ToggleAnimation = Tween.To(() => knob.AnchoredPosition.X, v => knob.AnchoredPosition = new Vector2(v, knob.AnchoredPosition.Y), x, SlideDuration)
            .SetEase(Ease.OutQuad).SetUpdate(true).SetLink(GameObject);
    }
}
