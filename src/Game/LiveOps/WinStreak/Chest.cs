using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.LiveOps.WinStreak;

/// <summary>
/// A stage's chest on the win-streak tower: a tap shakes it and shows its rewards for a moment; paid out, it grants
/// each reward at once, lets one reward particle rise per reward, 0.15 s apart, and shows itself open.
/// </summary>
public sealed class Chest : Behaviour
{
    public const float ParticleSpacing = 0.15f;

    private readonly List<BundleOffer> _rewards = [];
    private Sprite? _open;
    private Sprite? _closed;

    public Image? image { get; set; }

    public Button? button { get; set; }

    /// <summary>Makes one reward cell of the rewards grid under the given parent.</summary>
    public Func<RectTransform, BundleOffer>? rewardPrefab { get; set; }

    public GridLayoutGroup? rewardsParent { get; set; }

    public IReadOnlyList<BundleOffer> rewards => _rewards;

    public Sequence? showRewardsSequence { get; private set; }

    /// <summary>The particles, one per reward at least.</summary>
    public RewardParticle[] rewardParticles { get; set; } = [];

    public WinStreakSo.StageData? data { get; private set; }

    public bool isCollected { get; private set; }

    public void Initialize(WinStreakSo.StageData stage)
    {
        data = stage ?? throw new ArgumentNullException(nameof(stage));
        var library = SpriteLibrary.Current;
        _open = library.Get(stage.ChestOpen);
        _closed = library.Get(stage.ChestClosed);
        SetCollected(false);
        if (rewardsParent is not null)
        {
            rewardsParent.Constraint = stage.Rewards.Length < 4 ? GridConstraint.FixedRowCount : GridConstraint.Flexible;
            rewardsParent.ConstraintCount = 1;
            rewardsParent.Transform.LocalScale = Vector3.Zero;
            if (rewardPrefab is not null)
            {
                foreach (var reward in stage.Rewards)
                {
                    var cell = rewardPrefab((RectTransform)rewardsParent.Transform);
                    cell.Initialize(reward);
                    _rewards.Add(cell);
                }
            }
        }

        button?.OnClick.AddListener(ShowRewards);
    }

    /// <summary>Shakes the chest and shows its rewards: in with an overshoot, held 1.5 s, and out.</summary>
    public void ShowRewards()
    {
        Transform.ShakePosition(0.25f, new Vector3(10f, 10f, 10f), 13).SetLink(GameObject);
        showRewardsSequence?.Kill();
        if (rewardsParent is null) return;
        var grid = rewardsParent.Transform;
        showRewardsSequence = Tween.Sequence()
            .Append(grid.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack))
            .AppendInterval(1.5f)
            .Append(grid.ScaleTo(0f, 0.15f).SetEase(Ease.InBack))
            .SetLink(GameObject);
    }

    public void SetCollected(bool collected)
    {
        isCollected = collected;
        if (image is not null) image.Sprite = collected ? _open : _closed;
    }

    /// <summary>Grants every reward of the chest once and shows it open; true when it paid (a chest already open pays nothing).</summary>
    public bool Collect()
    {
        if (isCollected || data is null) return false;
        if (CurrencyManager.Instance is not { } currencies)
        {
            Log.Error("There is no wallet to pay the win streak's chest into; it stays closed.", this);
            return false;
        }

        var sequence = Tween.Sequence();
        for (var k = 0; k < data.Rewards.Length; k++)
        {
            var reward = data.Rewards[k];
            currencies.IncreaseCurrency(reward.type, reward.amount);
            if (k < rewardParticles.Length)
            {
                var particle = rewardParticles[k];
                sequence.InsertCallback(k * ParticleSpacing, () => particle.Play(reward));
            }
        }

        sequence.SetLink(GameObject);
        SetCollected(true);
        return true;
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(ShowRewards);
}
