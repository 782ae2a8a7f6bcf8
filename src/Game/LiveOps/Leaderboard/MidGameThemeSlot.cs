namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The places of the tournament's art that change with its theme.</summary>
public enum MidGameThemeSlot
{
    Header = 0,
    TutorialBackground = 1,
    EventIcon = 2,
    Collectible = 3,
    LeaderboardHeader = 4,
    LevelCompleteCollectible = 5,
    LeaderboardArtwork = 6,
}
