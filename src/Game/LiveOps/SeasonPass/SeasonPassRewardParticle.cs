using System.Numerics;
using VoxelVolley.Engine;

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
        rewardSequence?.Kill();
        Transform.Position = position;
        if (icon is not null)
        {
            icon.Sprite = reward.IconSprite;
            icon.Transform.LocalScale = Vector3.Zero;
        }

        if (info is not null) info.Value = reward.info;
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        var sequence = Tween.Sequence();
        if (icon is not null) sequence.Append(icon.Transform.ScaleTo(1f, 0.2f));
        sequence.AppendInterval(0.1f).Append(Transform.LocalMoveTo(Transform.LocalPosition + new Vector3(0f, Rise, 0f), 0.75f));
        if (canvasGroup is not null)
        {
            var group = canvasGroup;
            sequence.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.25f));
        }

        rewardSequence = sequence.OnComplete(() => GameObject.SetActive(false)).SetLink(GameObject);
    }
}
