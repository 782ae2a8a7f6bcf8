namespace VoxelVolley.Game.DevTools;

/// <summary>
/// How often careless play won one shipped record: wins out of plays, one play per seed, and how many plays came
/// to no end at all (neither won nor lost within the game-time limit).
/// </summary>
public sealed record LevelWinRate(ShippedLevel Level, int Wins, int Plays, int Unfinished = 0)
{
    /// <summary>Wins as a share of plays, 0 to 1 (0 without plays).</summary>
    public double Rate => Plays == 0 ? 0d : (double)Wins / Plays;
}
