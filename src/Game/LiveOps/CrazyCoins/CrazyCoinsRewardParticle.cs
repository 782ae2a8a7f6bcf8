using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;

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
        icon.Transform.Position = position;
        rewardSequence = RewardLabel.Play(icon.Transform, icon.Transform, canvasGroup, 0.2f, Ease.OutQuad, 0.1f, RiseDistance, 0.75f, 0.25f);
    }
}
