using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.CrazyCoins;

/// <summary>The coin label that pops up over a claimed goal, rises and fades: one of a pool used in turn.</summary>
public sealed class CrazyCoinsRewardParticle : Behaviour
{
    public const float RiseDistance = 250f;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public Sequence? rewardSequence { get; private set; }

    public bool IsPlaying => rewardSequence is { IsActive: true };

    /// <summary>Shows <paramref name="goal"/>'s coins at the world point <paramref name="position"/>; a label still playing starts over.</summary>
    public void Init(CrazyCoinsGoalData goal, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(goal);
        if (icon is null) return;
        icon.Sprite = SpriteLibrary.Current.Get(goal.rewardSprite);
        if (info is not null) info.Value = goal.rewardCoinAmount.ToString(CultureInfo.InvariantCulture);
        rewardSequence?.Kill();
        var transform = icon.Transform;
        transform.LocalScale = Vector3.Zero;
        transform.Position = position;
        var start = transform.LocalPosition;
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        rewardSequence = Tween.Sequence()
            .Append(transform.ScaleTo(1f, 0.2f))
            .AppendInterval(0.1f)
            .Append(transform.LocalMoveTo(start + new Vector3(0f, RiseDistance, 0f), 0.75f))
            .SetLink(GameObject);
        if (canvasGroup is { } group) rewardSequence.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.25f));
    }
}
