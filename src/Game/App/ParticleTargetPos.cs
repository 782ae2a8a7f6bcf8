namespace VoxelVolley.Game.App;

/// <summary>Where flying reward icons go: the counter or button each value names.</summary>
public enum ParticleTargetPos
{
    CoinPos = 0,
    PlayButtonPos = 1,
    DiamondPos = 2,
    ObjectivePos = 3,
    StarTopBarPos = 4,
    StarControllerPos = 5,
    DailyQuestStarPos = 6,
    LeaderboardLeagueButtonPos = 7,
    SeasonPassButtonPos = 8,
    LeaderboardCrownButtonPos = 9,
    HeartPos = 10,
}
