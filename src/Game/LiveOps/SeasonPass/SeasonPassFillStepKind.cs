namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The kinds of step the season pass screen's fill animation is made of.</summary>
public enum SeasonPassFillStepKind
{
    /// <summary>The target bar fills from <see cref="SeasonPassFillStep.From"/> by <see cref="SeasonPassFillStep.Amount"/>.</summary>
    FillBar = 0,

    /// <summary>The target bar's burst of sparks.</summary>
    Burst = 1,

    Pause = 2,

    /// <summary>The bank piece fills from <see cref="SeasonPassFillStep.From"/> by <see cref="SeasonPassFillStep.Amount"/> coins.</summary>
    FillBank = 3,

    /// <summary>The saved state takes <see cref="SeasonPassFillStep.Commit"/>.</summary>
    Commit = 4,

    /// <summary>The target bar shows an empty <see cref="SeasonPassFillStep.Target"/>.</summary>
    SetTarget = 5,

    /// <summary>The bank is full: the target bar goes.</summary>
    HideBar = 6,

    UpdateAllCheckpoints = 7,

    /// <summary>The track scrolls to <see cref="SeasonPassFillStep.ScrollIndex"/>.</summary>
    Scroll = 8,

    /// <summary>The rows are refreshed and the screen takes taps again.</summary>
    Finalize = 9,
}
