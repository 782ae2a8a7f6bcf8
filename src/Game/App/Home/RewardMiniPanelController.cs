using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Home;

/// <summary>A small panel with the same reward cells as the popup, no claim: it grows in along its curve over 3 s.</summary>
public sealed class RewardMiniPanelController : Behaviour
{
    public const float GrowSeconds = 3f;

    private bool _isShowRoutineStart;

    public Prefab? rewardInfoTemplate { get; set; }

    public RectTransform? rewardPanel { get; set; }

    public AnimationCurve showCurve { get; set; } = new(new Keyframe(0f, 0f), new Keyframe(0.15f, 1.1f), new Keyframe(0.25f, 1f), new Keyframe(1f, 1f));

    /// <summary>One cell per reward under <see cref="rewardPanel"/>, in place of the cells of an earlier call.</summary>
    public void SetRewardMiniPanel(List<RewardBase> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (rewardInfoTemplate is null || rewardPanel is null) return;
        for (var i = rewardPanel.ChildCount - 1; i >= 0; i--) Destroy(rewardPanel.GetChild(i).GameObject);
        foreach (var reward in rewards) rewardInfoTemplate.Instantiate(rewardPanel).GetComponent<RewardInfo>()?.SetUI(reward.RewardSprite, reward.amount);
    }

    /// <summary>Starts the growth; nothing while one runs.</summary>
    public void ShowReward()
    {
        if (_isShowRoutineStart || rewardPanel is null) return;
        _isShowRoutineStart = true;
        StartRoutine(Grow(rewardPanel));
    }

    private IEnumerator Grow(RectTransform panel)
    {
        try
        {
            var t = 0f;
            while (t < 1f)
            {
                t = MathF.Min(1f, t + Time.DeltaTime / GrowSeconds);
                panel.LocalScale = new Vector3(Math.Clamp(showCurve.Evaluate(t), 0f, 1f));
                yield return null;
            }
        }
        finally
        {
            _isShowRoutineStart = false;
        }
    }
}
