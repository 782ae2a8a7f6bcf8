namespace VoxelVolley.Game.DevTools;

/// <summary>
/// What a tool's level run came to: the outcome, the taps the game accepted, the game time it took and, for a
/// level not won, where play got stuck (the level state, the player's progress, the queue's front row and the docks).
/// </summary>
public sealed record LevelRunResult(LevelRunOutcome Outcome, int Moves, float GameSeconds, string Detail)
{
    public bool IsWon => Outcome == LevelRunOutcome.Won;
}
