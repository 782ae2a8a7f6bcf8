using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>
/// A chest of rewards, of a quest or of the weekly bar: a tap peeks at its rewards (one preview open at a time),
/// and it pays out once: currencies into the wallet, stars flying to the weekly bar, each reward ticking and
/// floating up in turn.
/// </summary>
public sealed class DailyQuestChest : Behaviour
{
    public const float RewardStagger = 0.15f;
    public const float ShakeDuration = 0.25f;
    public const float AreaOpenDuration = 0.25f;
    public const float AreaCloseDuration = 0.15f;
    public const float AreaVisibleDuration = 1.5f;

    /// <summary>The most stars that fly to the bar from one chest.</summary>
    public const int MaxFlyingStars = 12;

    private readonly List<DailyQuestSo.DailyQuestSingleRewardData> _rewards = new();
    private bool _isCollected;
    private Sequence? _rewardAreaTween;
    private bool _subscribed;
    private bool _buttonBound;

    /// <summary>Makes a reward label inside the reward area.</summary>
    public Func<RectTransform, DailyQuestReward>? rewardTemplate { get; set; }

    /// <summary>The preview bubble of the chest's rewards; scale 0 while closed.</summary>
    public RectTransform? rewardArea { get; set; }

    public List<DailyQuestReward> generatedRewards { get; } = new();

    /// <summary>One floating label per reward slot.</summary>
    public List<DailyQuestRewardParticle> rewardParticles { get; set; } = new();

    public Sprite? starIcon { get; set; }

    public Button? chestButton { get; set; }

    public Image? chestImage { get; set; }

    public Sprite? closedSprite { get; set; }

    public Sprite? openSprite { get; set; }

    public bool IsCollected => _isCollected;

    public IReadOnlyList<DailyQuestSo.DailyQuestSingleRewardData> Rewards => _rewards;

    /// <summary>The preview is open or opening.</summary>
    public bool IsPreviewOpen => rewardArea is { } area && area.LocalScale.X > 0f;

    public void Init(List<DailyQuestSo.DailyQuestSingleRewardData> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        _rewards.Clear();
        _rewards.AddRange(rewards);
        foreach (var label in generatedRewards) Destroy(label.GameObject);
        generatedRewards.Clear();
        if (rewardArea is not null && rewardTemplate is not null)
        {
            foreach (var reward in rewards)
            {
                var label = rewardTemplate(rewardArea);
                label.Init(reward);
                generatedRewards.Add(label);
            }
        }

        _isCollected = false;
        if (chestButton is not null) chestButton.Interactable = true;
        if (chestImage is not null && closedSprite is not null) chestImage.Sprite = closedSprite;
        BindButton();
    }

    /// <summary>The chest is paid: it shows open and its button stops reacting.</summary>
    public void SetCollected()
    {
        _isCollected = true;
        if (chestButton is not null) chestButton.Interactable = false;
        if (chestImage is not null && openSprite is not null) chestImage.Sprite = openSprite;
    }

    /// <summary>Pays the chest, once.</summary>
    public void Collect()
    {
        if (_isCollected) return;
        for (var i = 0; i < _rewards.Count; i++)
        {
            var reward = _rewards[i];
            if (reward.type == CurrencyType.DailyQuestStar)
            {
                var stars = (int)Math.Clamp(reward.amount, 0, int.MaxValue);
                if (starIcon is not null) EventManager.Raise(EventManager.OnMultiImageParticleStart, (RectTransform)Transform, starIcon, ParticleTargetPos.DailyQuestStarPos, Math.Min(stars, MaxFlyingStars));
                EventManager.OnDailyQuestWeeklyRewardClaimed.Raise(stars);
            }
            else
            {
                CurrencyManager.Instance?.IncreaseCurrency(reward.type, reward.amount);
            }

            var index = i;
            Tween.Sequence().AppendInterval(RewardStagger * index).AppendCallback(() => PlayRewardFeedback(index)).SetUpdate(true).SetLink(GameObject);
        }

        SetCollected();
    }

    /// <summary>Credits rewards that have no chest on the screen (stars excepted: they belong to the weekly bar).</summary>
    public static void Pay(IEnumerable<DailyQuestSo.DailyQuestSingleRewardData> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (var reward in rewards.Where(reward => reward.type != CurrencyType.DailyQuestStar)) CurrencyManager.Instance?.IncreaseCurrency(reward.type, reward.amount);
    }

    /// <summary>The chest's tap: a shake and the preview of its rewards for a moment; any other open preview closes.</summary>
    public void OnClick()
    {
        if (_isCollected) return;
        Tween.Kill(Transform, complete: true);
        Transform.ShakePosition(ShakeDuration, new Vector3(10f, 10f, 0f), 10, 90f, fadeOut: true);
        if (rewardArea is { } area)
        {
            _rewardAreaTween?.Kill();
            _rewardAreaTween = Tween.Sequence()
                .Append(area.ScaleTo(1f, AreaOpenDuration).SetEase(Ease.OutBack))
                .AppendInterval(AreaVisibleDuration)
                .Append(area.ScaleTo(0f, AreaCloseDuration).SetEase(Ease.InBack))
                .SetLink(GameObject);
        }

        EventManager.OnDailyQuestChestClicked.Raise(this);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnDailyQuestChestClicked += OnAnyChestClicked;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnDailyQuestChestClicked -= OnAnyChestClicked;
    }

    protected override void OnDestroy()
    {
        if (_buttonBound) chestButton?.OnClick.RemoveListener(OnClick);
        _buttonBound = false;
    }

    private void BindButton()
    {
        if (_buttonBound || chestButton is null) return;
        _buttonBound = true;
        chestButton.OnClick.AddListener(OnClick);
    }

    private void OnAnyChestClicked(DailyQuestChest chest)
    {
        if (ReferenceEquals(chest, this) || rewardArea is not { } area) return;
        _rewardAreaTween?.Kill();
        _rewardAreaTween = Tween.Sequence().Append(area.ScaleTo(0f, AreaCloseDuration).SetEase(Ease.InBack)).SetLink(GameObject);
    }

    private void PlayRewardFeedback(int index)
    {
        AudioManager.Instance?.PlaySfx(SoundType.Tick);
        if (index >= _rewards.Count || _rewards[index].type == CurrencyType.DailyQuestStar || index >= rewardParticles.Count) return;
        rewardParticles[index].Init(_rewards[index]);
    }
}
