/*
 * Shows a claimed reward as a floating label that reward cells take in turn from a shared pool,
 * activated by Init and deactivated when its sequence completes.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>A claimed reward's label: its icon pops up where the reward was, rises 250 units and fades.</summary>
public sealed class SeasonPassRewardParticle : Behaviour
{
    public const float Rise = 250f;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public Sequence? rewardSequence { get; private set; }

    public void Init(SeasonPassSo.SeasonReward reward, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(reward);
        GameObject.SetActive(true);
        // The pool can hand out this label again mid-run; the old sequence must stop before a new
        // one drives the same transform.
        rewardSequence?.Kill();
        Transform.Position = position;
        if (icon is not null) icon.Sprite = reward.IconSprite;
        if (info is not null) info.Value = reward.info;
        var sequence = RewardLabel.Play(Transform, icon?.Transform, canvasGroup, 0.2f, Ease.OutQuad, 0.1f, Rise, 0.75f, 0.25f);
        rewardSequence = sequence.OnComplete(() => GameObject.SetActive(false));
    }
}
