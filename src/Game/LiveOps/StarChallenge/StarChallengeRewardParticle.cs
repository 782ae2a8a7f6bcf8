/*
 * Shows one reward as a floating label: Play places the object, fills in picture and text, then
 * hands the timings to RewardLabel.Play and keeps the returned sequence so that a later call can
 * stop it.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>A floating reward label: it pops up above a position, holds, rises and fades.</summary>
public sealed class StarChallengeRewardParticle : Behaviour
{
    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public float spawnOffsetY { get; set; } = 120f;

    public float popDuration { get; set; } = 0.25f;

    public float holdDuration { get; set; } = 0.35f;

    public float floatDistance { get; set; } = 300f;

    public float floatDuration { get; set; } = 1f;

    public float fadeDuration { get; set; } = 0.4f;

    public Sequence? rewardSequence { get; private set; }

    public void Play(StarChallengeSO.SingleReward reward, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(reward);
        GameObject.SetActive(true);
        // Stops a run still in progress before the label is moved, so the old sequence does not
        // compete with the new one.
        rewardSequence?.Kill();
        Transform.Position = position;
        // Added after the world position is set afresh, so replays do not pile up offsets; a plain
        // Transform gets none.
        if (Transform is RectTransform rt) rt.AnchoredPosition += new Vector2(0f, spawnOffsetY);
        if (icon is not null) icon.Sprite = reward.IconSprite;
        if (info is not null) info.Value = reward.info;
        var sequence = RewardLabel.Play(Transform, icon?.Transform, canvasGroup, popDuration, Ease.OutBack, holdDuration, floatDistance, floatDuration, fadeDuration);
        rewardSequence = sequence;
    }
}
