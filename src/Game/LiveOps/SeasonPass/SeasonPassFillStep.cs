namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>One step of the fill animation, with the numbers its kind uses.</summary>
public readonly record struct SeasonPassFillStep(
    SeasonPassFillStepKind Kind,
    float From = 0f,
    float Amount = 0f,
    float Duration = 0f,
    SeasonPassCommit Commit = default,
    int Target = 0,
    bool IsBank = false,
    int ScrollIndex = 0);
