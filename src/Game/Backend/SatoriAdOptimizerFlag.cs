namespace VoxelVolley.Game.Backend;

/// <summary>Which ad stack the session uses, the player's cohort, and the ad loop's tuning.</summary>
public sealed class SatoriAdOptimizerFlag : SatoriObjectFlag
{
    public const string DefaultKey = "AdOptimizerConfig";

    public const int MaxMode = 0;

    public const int MeticaMode = 1;

    public const int LadderfillMode = 2;

    public const string NoCohort = "none";

    /// <summary>One of <see cref="MaxMode"/>, <see cref="MeticaMode"/>, <see cref="LadderfillMode"/>.</summary>
    public int mode;

    public string cohort = NoCohort;

    /// <summary>The ad loop's tuning text; it arrives scrambled and only the ad stack reads it.</summary>
    public string loopConfig = string.Empty;

    public int loopMinBaseEcpm = 20;

    public int loopRerunSeconds;

    public SatoriAdOptimizerFlag()
        : base(DefaultKey)
    {
    }
}
