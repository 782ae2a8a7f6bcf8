namespace VoxelVolley.Game.DevTools;

/// <summary>
/// One change of the player's coins in a whole-game run: the amount (positive when credited, negative when spent)
/// and where it came from (the game's announcement and the screen the player was on).
/// </summary>
public sealed record LedgerEntry(long Amount, string Source)
{
    /// <summary>The source of coins a start credited for the won level a stopped game had not claimed.</summary>
    public const string StartUpWinSource = "start-up: the last session's won level";

    /// <summary>The source of a credit announced while the player was claiming a win on the success panel.</summary>
    public const string ClaimSourcePrefix = "earned on SuccessPanelController.claim";

    /// <summary>The coins of a won level: its claim on the success panel, or the start that credited it for a stopped game.</summary>
    public bool IsWinCredit => Amount > 0 && (Source == StartUpWinSource || Source.StartsWith(ClaimSourcePrefix, StringComparison.Ordinal));
}
