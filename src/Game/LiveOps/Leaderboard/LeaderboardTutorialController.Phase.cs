namespace VoxelVolley.Game.LiveOps.Leaderboard;

public sealed partial class LeaderboardTutorialController
{
    /// <summary>The leaderboard tutorial's phases, as bits of the saved <see cref="LeaderboardSaveData.Tutorial"/>.</summary>
    [Flags]
    public enum Phase
    {
        None = 0,
        Introduction = 1,
        Tutorial = 2,
    }
}
