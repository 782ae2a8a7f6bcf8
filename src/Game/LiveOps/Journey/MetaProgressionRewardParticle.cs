using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>A reward icon that pops up where a journey reward was paid, rises 250 units and fades.</summary>
public sealed class MetaProgressionRewardParticle : Behaviour
{
    public const float Rise = 250f;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public Sequence? rewardSequence { get; private set; }

    public void Init(MetaProgressRewardData rewardData, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        GameObject.SetActive(true);
        if (icon is not null)
        {
            icon.Sprite = SpriteLibrary.Current.Get(rewardData.icon);
            icon.Transform.LocalScale = Vector3.Zero;
        }

        if (info is not null) info.Value = string.IsNullOrWhiteSpace(rewardData.info) ? "+" + rewardData.amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : rewardData.info;
        Transform.Position = position;
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        rewardSequence?.Kill();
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
