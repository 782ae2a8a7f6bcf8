namespace VoxelVolley.Game.DevTools;

/// <summary>How often careless play won one shipped record: wins out of plays, one play per seed.</summary>
public sealed record LevelWinRate(ShippedLevel Level, int Wins, int Plays)
{
    /// <summary>Wins as a share of plays, 0 to 1 (0 without plays).</summary>
    public double Rate => Plays == 0 ? 0d : (double)Wins / Plays;
}
