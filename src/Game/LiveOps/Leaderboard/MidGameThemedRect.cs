/*
 * Switches a rectangle between its captured crown layout and the pirate one; the base view
 * captures once, before the first ApplyTheme, so repeated switches start from the crown values and
 * the offset never adds up.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A rectangle of the tournament's layout that moves and resizes for the pirate look.</summary>
public sealed class MidGameThemedRect : MidGameThemedView
{
    public RectTransform? rect { get; set; }

    public Vector2 pirateOffset { get; set; }

    /// <summary>
    /// Replaces the crown size outright, unlike the offset, which is added to the crown position.
    /// </summary>
    public Vector2 pirateSize { get; set; }

    public Vector2 crownPosition { get; private set; }

    public Vector2 crownSize { get; private set; }

    protected override bool CaptureCrownLook()
    {
        if (rect is null) return false;
        crownPosition = rect.AnchoredPosition;
        crownSize = rect.SizeDelta;
        return true;
    }

    protected override void ApplyTheme(bool pirate)
    {
        if (rect is null) return;
        rect.AnchoredPosition = pirate ? crownPosition + pirateOffset : crownPosition;
        rect.SizeDelta = pirate ? pirateSize : crownSize;
    }
}
