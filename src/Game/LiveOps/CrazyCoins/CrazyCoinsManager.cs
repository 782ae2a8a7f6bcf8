using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.CrazyCoins;

/// <summary>
/// The crazy coins' home button and popup: the ladder of goals with the run's progress, the offer of the pass
/// while it is not owned (a claim without it shows a bubble saying so), the owned layout once bought, the
/// end-of-run result layout with its last claim, and the coins flying home when the popup closes after claims.
/// </summary>
public sealed class CrazyCoinsManager : BaseOfferButton
{
    public const string TotalRewardFormat = "Earn up to {0} coins!";
    public const string OwnedResultText = "Claim all the rewards you earned!";
    public const string NotOwnedResultText = "Last chance to claim your rewards!";

    /// <summary>Where the home button stands in the right-hand column.</summary>
    public const int SideButtonOrder = 6;

    public const float WarningScaleDuration = 0.2f;
    public const float WarningSwitchHideDuration = 0.1f;
    public const float WarningVisibleDuration = 2.0f;

    /// <summary>Seconds after the popup opens when the result is to be shown (it first finishes closing).</summary>
    public const float ResultAfterCloseDelay = 0.2f;

    private readonly List<CrazyCoinsGoalController> _generatedGoals = new();
    private Sequence? _warningSequence;
    private bool _isWarningVisible;
    private RectTransform? _warningTargetGoalRect;
    private bool _isPurchasedLayoutApplied;
    private bool _hasClaimedSinceOpen;
    private bool _isResultLayout;
    private bool _subscribed;
    private bool _built;

    public ScrollRect? goalScrollRect { get; set; }

    public RectTransform? goalParent { get; set; }

    /// <summary>Makes a goal row under the given parent.</summary>
    public Func<RectTransform, CrazyCoinsGoalController>? goalPrefab { get; set; }

    /// <summary>The backdrop: it takes taps only while the popup is open.</summary>
    public Image? backgroundImage { get; set; }

    public GameObject? discountObject { get; set; }

    public GameObject? purchasePanel { get; set; }

    public GameObject? resultPanel { get; set; }

    public GameObject? resultPurchaseButton { get; set; }

    public Button? resultFreeClaimButton { get; set; }

    public GameObject? timerPanel { get; set; }

    public RectTransform? splashArtImageTransform { get; set; }

    public RectTransform? popupRect { get; set; }

    public RectTransform? separator { get; set; }

    public RectTransform? contentPanel { get; set; }

    public RectTransform? goalWarning { get; set; }

    public Vector2 goalWarningOffset { get; set; }

    public Text? totalRewardInfoText { get; set; }

    /// <summary>The popup's close button.</summary>
    public Button? closeButton { get; set; }

    public Vector2 splashArtResultPopupSize { get; set; }

    public Vector2 resultPopupDiscountPos { get; set; }

    public Vector2 resultPopupDiscountSize { get; set; }

    public float resultPopupSeparatorPosY { get; set; }

    public float resultPopupSeparatorHeight { get; set; }

    /// <summary>Room below the last goal in the list.</summary>
    public float lastGoalAdditionalHeight { get; set; } = 62f;

    /// <summary>Height the popup loses once the pass is owned (the offer goes).</summary>
    public float purchasedLayoutShift { get; set; } = 160f;

    public Sprite? coinParticleSprite { get; set; }

    public int claimParticleRate { get; set; } = 12;

    public float claimParticleDelay { get; set; } = 0.3f;

    /// <summary>The claim labels, used in turn.</summary>
    public List<CrazyCoinsRewardParticle> rewardParticles { get; set; } = new();

    /// <summary>The goal rows, in goal index order.</summary>
    public IReadOnlyList<CrazyCoinsGoalController> GeneratedGoals => _generatedGoals;

    public bool IsWarningVisible => _isWarningVisible;

    public bool IsPurchasedLayoutApplied => _isPurchasedLayoutApplied;

    public bool IsResultLayout => _isResultLayout;

    /// <summary>A goal was claimed since the popup opened.</summary>
    public bool HasClaimedSinceOpen => _hasClaimedSinceOpen;

    /// <summary>Places the home button in the right-hand column and builds the goals.</summary>
    public void Init()
    {
        if (offerButtonRect is not null)
        {
            offerButtonRect.GameObject.SetActive(true);
            EventManager.OnMenuItemNeedToPositioning.Raise(offerButtonRect, MenuItemEdge.Right, SideButtonOrder);
        }

        InitializeCrazyCoinsSystem();
    }

    /// <summary>Makes one row per goal of the ladder (once), sizes the list and writes the headline.</summary>
    public void InitializeCrazyCoinsSystem()
    {
        if (CrazyCoinsController.IsCrazyCoinsPurchased) ApplyPurchasedLayout();
        if (_built || CrazyCoinsController.Instance?.CrazyCoinsSo is not { } ladder || goalParent is null || goalPrefab is null) return;
        _built = true;
        var height = lastGoalAdditionalHeight;
        for (var i = 0; i < ladder.goals.Count; i++)
        {
            var row = goalPrefab(goalParent);
            row.Init(ladder.goals[i], i, this);
            _generatedGoals.Add(row);
            height += row.Height;
        }

        goalParent.SizeDelta = new Vector2(goalParent.SizeDelta.X, height);
        if (totalRewardInfoText is not null) totalRewardInfoText.Value = string.Format(CultureInfo.InvariantCulture, TotalRewardFormat, ladder.TotalCoins);
    }

    /// <summary>The layout of an owned pass, once: the offer goes and the popup shrinks by its height.</summary>
    public void ApplyPurchasedLayout()
    {
        if (_isPurchasedLayoutApplied) return;
        _isPurchasedLayoutApplied = true;
        purchasePanel?.SetActive(false);
        discountObject?.SetActive(false);
        ShiftLayout(shrinking: true);
    }

    public void ShiftLayout(bool shrinking)
    {
        var d = shrinking ? purchasedLayoutShift : -purchasedLayoutShift;
        if (separator is not null) separator.AnchoredPosition += new Vector2(0f, d);
        if (contentPanel is not null) contentPanel.AnchoredPosition += new Vector2(0f, d);
        if (popupRect is not null) popupRect.SizeDelta -= new Vector2(0f, d);
    }

    public override void ShowPopup()
    {
        if (backgroundImage is not null) backgroundImage.RaycastTarget = true;
        foreach (var goal in _generatedGoals)
        {
            goal.RefreshLock();
            goal.UpdateProgress();
        }

        base.ShowPopup();
        ScrollToFirstUnclaimedGoal();
    }

    /// <summary>The end-of-run layout: one last claim of everything reached (with the pass), or the pass's offer.</summary>
    public void ShowResultPopup()
    {
        CrazyCoinsController.IsCrazyCoinsExpireResultShown = true;
        SaveManager.Save();
        var owned = CrazyCoinsController.IsCrazyCoinsPurchased;
        if (owned && _isPurchasedLayoutApplied) ShiftLayout(shrinking: false);
        if (splashArtImageTransform is not null) splashArtImageTransform.SizeDelta = splashArtResultPopupSize;
        if (discountObject?.Transform is RectTransform discount)
        {
            discount.AnchoredPosition = resultPopupDiscountPos;
            discount.SizeDelta = resultPopupDiscountSize;
        }

        if (separator is not null)
        {
            separator.AnchoredPosition = new Vector2(separator.AnchoredPosition.X, resultPopupSeparatorPosY);
            separator.SizeDelta = new Vector2(separator.SizeDelta.X, resultPopupSeparatorHeight);
        }

        if (resultPanel is not null) resultPanel.Transform.LocalScale = Vector3.One;
        purchasePanel?.SetActive(false);
        timerPanel?.SetActive(false);
        _isResultLayout = true;
        ShowResultButtons();
        foreach (var goal in _generatedGoals) goal.SetClaimButtonInteractable(false);
        ShowPopup();
    }

    /// <summary>The result's free claim: claims everything reached and closes the popup.</summary>
    public void ClaimAll()
    {
        if (CrazyCoinsController.Instance?.ClaimPendingRewards() > 0)
        {
            _hasClaimedSinceOpen = true;
            foreach (var goal in _generatedGoals)
            {
                goal.UpdateProgress();
                if (CrazyCoinsController.IsGoalClaimed(goal.GoalIndex)) goal.SetCollect(collected: true, animated: false);
            }
        }

        ClosePopup();
    }

    /// <summary>The run has ended: the popup closes, the home button goes, and the result is asked for once when a reached goal waits.</summary>
    public void Expire()
    {
        var wasOpen = IsVisible;
        ClosePopup();
        offerButtonRect?.GameObject.SetActive(false);
        if (CrazyCoinsController.Instance is not { } controller || !controller.HasUnclaimedGoal() || CrazyCoinsController.IsCrazyCoinsExpireResultShown) return;
        if (wasOpen) StartRoutine(RequestResultAfter(ResultAfterCloseDelay));
        else controller.RequestHomeTurn(ShowResultPopup);
    }

    /// <summary>The bubble telling the pass is needed, next to <paramref name="goalRect"/>; a bubble still up shrinks away first.</summary>
    public void ShowGoalWarning(RectTransform goalRect)
    {
        ArgumentNullException.ThrowIfNull(goalRect);
        if (goalWarning is not { } warning) return;
        _warningTargetGoalRect = goalRect;
        _warningSequence?.Kill();
        var sequence = Tween.Sequence();
        if (_isWarningVisible) sequence.Append(warning.ScaleTo(0f, WarningSwitchHideDuration));
        _isWarningVisible = true;
        sequence.AppendCallback(() =>
        {
            warning.Position = goalRect.Position;
            warning.AnchoredPosition += goalWarningOffset;
        });
        sequence.Append(warning.ScaleTo(1f, WarningScaleDuration).SetEase(Ease.OutBack))
            .AppendInterval(WarningVisibleDuration)
            .Append(warning.ScaleTo(0f, WarningScaleDuration))
            .AppendCallback(() => _isWarningVisible = false)
            .SetLink(GameObject);
        _warningSequence = sequence;
    }

    /// <summary>The list moved: a warning up shrinks away.</summary>
    public void HideGoalWarning()
    {
        if (!_isWarningVisible || goalWarning is not { } warning) return;
        _isWarningVisible = false;
        _warningSequence?.Kill();
        _warningSequence = Tween.Sequence().Append(warning.ScaleTo(0f, WarningScaleDuration)).SetLink(GameObject);
    }

    public void OnGoalScrolled(Vector2 position) => HideGoalWarning();

    public void NotifyGoalClaimed() => _hasClaimedSinceOpen = true;

    /// <summary>Plays the first claim label at <paramref name="position"/> and moves it to the end of the pool.</summary>
    public void PlayRewardParticle(CrazyCoinsGoalData goal, Vector3 position)
    {
        if (rewardParticles.Count == 0) return;
        var particle = rewardParticles[0];
        rewardParticles.RemoveAt(0);
        rewardParticles.Add(particle);
        particle.Init(goal, position);
    }

    /// <summary>Puts the first goal not yet claimed at the top of the list, as far as the list allows; with every goal claimed the list stays.</summary>
    public void ScrollToFirstUnclaimedGoal()
    {
        var first = _generatedGoals.FirstOrDefault(goal => !CrazyCoinsController.IsGoalClaimed(goal.GoalIndex));
        if (first is null || goalScrollRect is not { Content: { } content } scroll) return;
        Canvas.ForceUpdateCanvases();
        scroll.StopMovement();
        var row = first.RectTransform;
        var top = row.AnchoredPosition.Y + row.Rect.YMax;
        var viewport = scroll.ViewRect.Rect.Height;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(-top, 0f, Math.Max(0f, content.Rect.Height - viewport)));
    }

    protected override void HidePopup()
    {
        if (backgroundImage is not null) backgroundImage.RaycastTarget = false;
        HideGoalWarning();
        if (_hasClaimedSinceOpen)
        {
            _hasClaimedSinceOpen = false;
            StartRoutine(CoinFlight());
        }

        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.CrazyCoins);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnPurchaseDelivered += OnPurchaseDelivered;
        goalScrollRect?.OnValueChanged.AddListener(OnGoalScrolled);
        resultFreeClaimButton?.OnClick.AddListener(ClaimAll);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnPurchaseDelivered -= OnPurchaseDelivered;
        goalScrollRect?.OnValueChanged.RemoveListener(OnGoalScrolled);
        resultFreeClaimButton?.OnClick.RemoveListener(ClaimAll);
    }

    private void ShowResultButtons()
    {
        var owned = CrazyCoinsController.IsCrazyCoinsPurchased;
        if (totalRewardInfoText is not null) totalRewardInfoText.Value = owned ? OwnedResultText : NotOwnedResultText;
        resultFreeClaimButton?.GameObject.SetActive(owned);
        resultPurchaseButton?.SetActive(!owned);
    }

    // The pass bought from the popup: the owned layout, the padlocks gone and, on the result, the free claim.
    private void OnPurchaseDelivered(string productId)
    {
        if (productId != CrazyCoinsController.ProductId || !CrazyCoinsController.IsCrazyCoinsPurchased) return;
        if (_isResultLayout) ShowResultButtons();
        else ApplyPurchasedLayout();
        foreach (var goal in _generatedGoals) goal.RefreshLock();
    }

    private System.Collections.IEnumerator CoinFlight()
    {
        yield return BetterWaitForSeconds.Wait(claimParticleDelay);
        if (offerButtonRect is { } from && coinParticleSprite is { } sprite) EventManager.OnMultiImageParticleStart.Raise(from, sprite, ParticleTargetPos.CoinPos, claimParticleRate, true);
    }

    private System.Collections.IEnumerator RequestResultAfter(float seconds)
    {
        yield return BetterWaitForSeconds.Wait(seconds);
        CrazyCoinsController.Instance?.RequestHomeTurn(ShowResultPopup);
    }
}
