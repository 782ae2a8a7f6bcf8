namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>What the first check of a session does with the season.</summary>
public enum SeasonPassMonthOutcome
{
    /// <summary>The pass waits for its tutorial (no visit ever stored, or a reset since).</summary>
    Tutorial = 0,

    /// <summary>The season goes on.</summary>
    SameMonth = 1,

    /// <summary>A month ended at checkpoint 2 or beyond: the month-end screens pay what was earned, then the pass resets.</summary>
    Result = 2,

    /// <summary>A month ended before checkpoint 2: the pass resets at once, without screens.</summary>
    SilentReset = 3,
}
