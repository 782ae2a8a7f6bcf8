using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.CrazyCoins;

/// <summary>
/// The crazy coins' goal ladders (content/liveops/CrazyCoinsSo.json), one of which the remote index picks. A ladder
/// with a goal that asks for no levels or pays no coins refuses the file whole: the pass then stays away.
/// </summary>
public sealed class CrazyCoinsContent : LiveOpsSettings
{
    public const string FileName = "CrazyCoinsSo";

    public List<CrazyCoinsSo> ladders { get; set => field = value ?? []; } = [];

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        check.NotEmpty(ladders, nameof(ladders));
        check.Each(ladders, nameof(ladders), (ladder, path) =>
        {
            check.NotEmpty(ladder.goals, path + ".goals");
            check.Each(ladder.goals, path + ".goals", (goal, goalPath) =>
            {
                check.AtLeast(goal.goalAmount, 1, goalPath + ".goalAmount");
                check.AtLeast(goal.rewardCoinAmount, 1, goalPath + ".rewardCoinAmount");
                check.SpriteName(goal.rewardSprite, goalPath + ".rewardSprite");
            });
        });
    }
}
