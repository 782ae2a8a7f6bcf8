/*
 * Chains the two texts' scale tweens on one sequence, then inserts the cells' tweens at the time
 * that chain ends; a missing text takes up no time.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Home;

/// <summary>The reward popup's entrance: after half a second the header, then the reward line, then every cell at once bounce up from nothing.</summary>
public sealed class RewardUIAnimationController : Behaviour
{
    public const float StartDelay = 0.5f;
    public const float StepDuration = 0.25f;

    public Transform? headerText { get; set; }

    public Transform? rewardText { get; set; }

    public void StartRewardUIAnim(IReadOnlyList<RectTransform> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var sequence = Tween.Sequence().AppendInterval(StartDelay);
        if (headerText is not null)
        {
            // Zeroed now rather than when its tween begins, so the text stays invisible through
            // the start delay.
            headerText.LocalScale = Vector3.Zero;
            sequence.Append(headerText.ScaleTo(1f, StepDuration).SetEase(Ease.OutBounce));
        }

        if (rewardText is not null)
        {
            rewardText.LocalScale = Vector3.Zero;
            sequence.Append(rewardText.ScaleTo(1f, StepDuration).SetEase(Ease.OutBounce));
        }

        // Read once before any cell is inserted, so the cells share one start: 0.5 + 0.25 + 0.25 =
        // 1.0 s with both texts, 0.5 s with neither.
        var at = sequence.Duration(includeLoops: false);
        foreach (var cell in cells)
        {
            cell.LocalScale = Vector3.Zero;
            sequence.Insert(at, cell.ScaleTo(1f, StepDuration).SetEase(Ease.OutBounce));
        }

        sequence.SetUpdate(true).SetLink(GameObject);
    }
}
