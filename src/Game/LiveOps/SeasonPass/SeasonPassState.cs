namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// Where the track stands: k, the checkpoint being filled (N in the bank phase); the keys earned and not yet
/// applied; the keys applied to checkpoint k or to the bank target in progress; and the coins in the bank.
/// </summary>
public readonly record struct SeasonPassState(int CheckPoint, int CollectedKey, int BarFill, int BonusBank)
{
    /// <summary>The state as saved now.</summary>
    public static SeasonPassState Saved => new(
        SeasonPassController.CurrentSeasonPassCheckPoint.Value,
        SeasonPassController.CollectedKey.Value,
        SeasonPassController.CurrentBarFill.Value,
        SeasonPassController.BonusBankBarFill.Value);

    /// <summary>This state with the values <paramref name="commit"/> writes.</summary>
    public SeasonPassState With(SeasonPassCommit commit) => new(
        commit.CheckPoint ?? CheckPoint,
        commit.CollectedKey,
        commit.BarFill ?? BarFill,
        commit.BonusBank ?? BonusBank);
}
