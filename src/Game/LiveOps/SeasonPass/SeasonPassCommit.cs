using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// One step of the fill that the saved state takes when the animation reaches it: the keys still to apply, and
/// where given the checkpoint, the bar and the bank. The values are written together and flushed at once, so a
/// kill leaves either the state before the step or the state after it, never a key counted twice or lost.
/// </summary>
public readonly record struct SeasonPassCommit(int? CheckPoint, int CollectedKey, int? BarFill, int? BonusBank)
{
    public void Apply()
    {
        if (CheckPoint is { } checkPoint) SeasonPassController.CurrentSeasonPassCheckPoint.Value = checkPoint;
        if (BarFill is { } bar) SeasonPassController.CurrentBarFill.Value = bar;
        if (BonusBank is { } bank) SeasonPassController.BonusBankBarFill.Value = bank;
        SeasonPassController.CollectedKey.Value = CollectedKey;
        SaveManager.Save();
    }
}
