namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The skill tier of a leaderboard bot; each leaderboard gives every tier its own score range.</summary>
public enum TierType
{
    None = 0,
    Noob = 1,
    Amateur = 2,
    Intermediate = 3,
    Professional = 4,
    Veteran = 5,
}
