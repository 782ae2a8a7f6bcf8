namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The words of one tutorial step: what it says and what its button says.</summary>
public sealed class LeaderboardStepText
{
    public string Text { get; set; } = string.Empty;

    public string Button { get; set; } = string.Empty;
}
