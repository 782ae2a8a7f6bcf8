namespace VoxelVolley.Game.Level;

/// <summary>Counts per colour, kept in the order the colours were first met (the order their bullets are then taken in).</summary>
public static class ColorTally
{
    /// <summary>Counts one more of <paramref name="color"/>.</summary>
    public static void Add(List<(ColorType Color, int Count)> tally, ColorType color)
    {
        ArgumentNullException.ThrowIfNull(tally);
        for (var i = 0; i < tally.Count; i++)
        {
            if (tally[i].Color != color) continue;
            tally[i] = (color, tally[i].Count + 1);
            return;
        }

        tally.Add((color, 1));
    }
}
