using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>
/// The daily delivery's popup: from level 17, at the first home arrival of each local day with a day to claim, it
/// asks the home screen for the first turn, slides in with the cycle's seven day cards, and pays the day on the
/// claim button: the rewards go into the wallet (their counters roll up one after another) and the claim is
/// recorded, in one write of the save, before the card's claim animation plays and the popup slides away.
/// </summary>
public sealed class DailyDeliveryController : Behaviour
{
    public const float HiddenOffsetY = 3000f;
    public const float SlideDuration = 0.3f;
    public const float ShowPause = 0.1f;

    private bool _subscribed;
    private bool _claimBound;
    private bool _started;
    private Sequence? _sequence;

    public PopupController? popupController { get; set; }

    public RectTransform? popup { get; set; }

    /// <summary>The calendar's content; none (a refused file) keeps the calendar away.</summary>
    public DailyDeliverySO? dailyDeliverySo { get; set; }

    /// <summary>One card per day of a cycle, in order.</summary>
    public List<DailyDeliveryDayBase> dayCards { get; set; } = new();

    public Button? claimButton { get; set; }

    /// <summary>The floating reward labels, used in turn.</summary>
    public List<DailyDeliveryRewardParticle> rewardParticles { get; set; } = new();

    /// <summary>Seconds the claimed card stays on show before the popup slides away.</summary>
    public float claimCloseDelay { get; set; } = 1.5f;

    /// <summary>The state as last evaluated.</summary>
    public DailyDeliveryState state { get; private set; }

    /// <summary>The popup is on the screen (from its show to the end of its slide away).</summary>
    public bool IsShown { get; private set; }

    /// <summary>A claim's animation is playing.</summary>
    public bool IsClaiming { get; private set; }

    /// <summary>At level 17 and above, asks for the home screen's first turn when a day can be claimed now.</summary>
    public void TryRequestDelivery()
    {
        if (dailyDeliverySo is null || LevelManager.LevelNumber.Value < ZelvConstants.ContentUnfolding.FirstDailyDeliveryLevel) return;
        state = DailyDeliveryProgress.Evaluate(dailyDeliverySo);
        if (state.IsClaimableToday && !IsShown) HomePageCoordinator.Instance?.Request(MetaScreenType.DailyDelivery, Show);
    }

    /// <summary>Builds the cards and slides the popup in from below.</summary>
    public void Show()
    {
        if (popupController is null || popup is null || dailyDeliverySo is null)
        {
            HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.DailyDelivery);
            return;
        }

        IsShown = true;
        EventManager.OnDailyDeliveryActivated.Raise(true);
        BuildDays();
        popupController.Show();
        popup.AnchoredPosition = new Vector2(0f, -HiddenOffsetY);
        _sequence?.Kill();
        _sequence = Tween.Sequence()
            .AppendInterval(ShowPause)
            .AppendCallback(() => AudioManager.Instance?.PlaySfx(SoundType.PopupSliding))
            .Append(Slide(popup, 0f))
            .SetLink(GameObject)
            .BlockInputDuringAnimation();
    }

    /// <summary>Sets every card for the current state: claimed, the one to claim now, or to come.</summary>
    public void BuildDays()
    {
        if (dailyDeliverySo is null) return;
        var days = dailyDeliverySo.GetCycleDays(state.CycleNumber);
        for (var i = 0; i < dayCards.Count && i < days.Count; i++)
        {
            var dayState = i < state.ClaimedDayCount ? DailyDeliveryDayState.Passed
                : i == state.ClaimedDayCount && state.IsClaimableToday ? DailyDeliveryDayState.Current
                : DailyDeliveryDayState.Upcoming;
            dayCards[i].Initialize(days[i], i + 1, dayState);
        }

        if (claimButton is not null) claimButton.Interactable = state.IsClaimableToday;
    }

    /// <summary>
    /// The claim button: when the day is still claimable now, pays it, records it (one save write holding both),
    /// and plays the card's claim before the popup slides away.
    /// </summary>
    public void Claim()
    {
        if (dailyDeliverySo is null || IsClaiming) return;
        state = DailyDeliveryProgress.Evaluate(dailyDeliverySo);
        if (!state.IsClaimableToday)
        {
            if (claimButton is not null) claimButton.Interactable = false;
            return;
        }

        if (claimButton is not null) claimButton.Interactable = false;
        var day = dailyDeliverySo.GetCycleDays(state.CycleNumber)[state.ClaimedDayCount];
        var card = state.ClaimedDayCount < dayCards.Count ? dayCards[state.ClaimedDayCount] : null;
        IsClaiming = true;
        // The rewards first, then the record: Commit's write then holds both, and a game ended during the
        // counters' roll-up or the animation finds both or neither at its next start.
        GrantDay(day, card?.RewardClaimStagger ?? DefaultStagger);
        DailyDeliveryProgress.Commit(state);
        state = state with { ClaimedDayCount = state.ClaimedDayCount + 1, IsClaimableToday = false };

        _sequence?.Kill();
        _sequence = (card?.PlayClaimAnimation(rewardParticles) ?? Tween.Sequence())
            .AppendInterval(claimCloseDelay)
            .AppendCallback(() =>
            {
                IsClaiming = false;
                Hide();
            })
            .SetLink(GameObject)
            .BlockInputDuringAnimation();
    }

    /// <summary>The stagger of a card that has none of its own.</summary>
    public const float DefaultStagger = 0.3f;

    /// <summary>Credits the day's rewards in slot order, the counter of the n-th one rolling up after n × <paramref name="rewardStagger"/>.</summary>
    public static void GrantDay(DailyDeliverySO.DayData day, float rewardStagger)
    {
        ArgumentNullException.ThrowIfNull(day);
        if (CurrencyManager.Instance is not { } wallet) return;
        foreach (var (reward, delay) in GrantDelays(day, rewardStagger)) wallet.IncreaseCurrency(reward.currencyType, reward.amount, delay);
    }

    /// <summary>Each reward of the day in the order it is paid, with its counter's delay: 0, 1 × stagger, 2 × stagger, ...</summary>
    public static IEnumerable<(DailyDeliverySO.SingleReward Reward, float Delay)> GrantDelays(DailyDeliverySO.DayData day, float rewardStagger)
    {
        ArgumentNullException.ThrowIfNull(day);
        var n = 0;
        foreach (var slot in day.slots)
        {
            foreach (var reward in slot.GrantedRewards) yield return (reward, n++ * rewardStagger);
        }
    }

    /// <summary>Slides the popup away upwards and gives the home screen's turn back.</summary>
    public void Hide()
    {
        AudioManager.Instance?.PlaySfx(SoundType.PopupSliding);
        EventManager.OnDailyDeliveryActivated.Raise(false);
        _sequence?.Kill();
        var sequence = Tween.Sequence();
        if (popup is not null) sequence.Append(Slide(popup, HiddenOffsetY));
        _sequence = sequence
            .AppendCallback(() =>
            {
                popupController?.Hide();
                IsShown = false;
                HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.DailyDelivery);
            })
            .SetLink(GameObject)
            .BlockInputDuringAnimation();
    }

    protected override void Awake()
    {
        if (claimButton is null || _claimBound) return;
        _claimBound = true;
        claimButton.OnClick.AddListener(Claim);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    protected override void Update()
    {
        // The first frame, once every manager has started.
        if (_started) return;
        _started = true;
        TryRequestDelivery();
    }

    protected override void OnDestroy()
    {
        if (_claimBound) claimButton?.OnClick.RemoveListener(Claim);
        _claimBound = false;
    }

    private static Tween Slide(RectTransform popup, float y) =>
        Tween.To(() => popup.AnchoredPosition, p => popup.AnchoredPosition = p, new Vector2(0f, y), SlideDuration).SetEase(Ease.InOutBack).SetLink(popup.GameObject);

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) TryRequestDelivery();
    }
}
