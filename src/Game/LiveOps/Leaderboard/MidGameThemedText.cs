/*
 * Swaps a label between the wording it held when captured and its pirate wording, whenever the
 * base view applies the theme.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A label of the tournament that reads otherwise in the pirate look.</summary>
public sealed class MidGameThemedText : MidGameThemedView
{
    public Text? text { get; set; }

    public string pirateText { get; set; } = string.Empty;

    public string crownText { get; private set; } = string.Empty;

    protected override bool CaptureCrownLook()
    {
        if (text is null) return false;
        // Captured once, before any pirate wording is written; text set on the label later is
        // overwritten at the next Apply.
        crownText = text.Value;
        return true;
    }

    protected override void ApplyTheme(bool pirate)
    {
        if (text is not null) text.Value = pirate ? pirateText : crownText;
    }
}
