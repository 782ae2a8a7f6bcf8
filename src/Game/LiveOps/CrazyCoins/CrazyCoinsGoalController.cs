/*
 * Runs one row of the goal list. Init ties the row to a goal, its index and the manager; until
 * then progress updates and claims do nothing. The goal's amount becomes the slider's maximum,
 * which is then compared with the shown level count to decide whether the row looks claimable. A
 * tap goes to TryClaim, which leaves the decision to CrazyCoinsController and only turns the
 * answer into visuals and calls back to the manager. The manager also refreshes rows when the
 * popup opens and after claiming everything at once. A widget left null just skips its part.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.CrazyCoins;

/// <summary>
/// One goal of the pass's popup: its picture and coins, "Complete N levels", the progress of the run's count
/// (shown uncapped, "12/10"), the claim once reached (behind a padlock while the pass is not owned) and the check
/// of a claimed goal.
/// </summary>
public sealed class CrazyCoinsGoalController : Behaviour
{
    public const string ProgressInfoFormat = "Complete {0} levels";

    /// <summary>
    /// Set by the first forced call and never cleared, so a later UpdateProgress cannot bring a
    /// separator back on a collected row.
    /// </summary>
    private bool _isSeparatorsDisabledForced;
    private bool _claimBound;

    public RectTransform? rectTransform { get; set; }

    public RectTransform RectTransform => rectTransform ?? (RectTransform)Transform;

    /// <summary>
    /// The manager adds this up right after Init to size the list, so a later change of height does
    /// not resize it.
    /// </summary>
    public float Height => RectTransform.SizeDelta.Y;

    public Slider? progressSlider { get; set; }

    public Text? progressText { get; set; }

    public Text? coinRewardAmountText { get; set; }

    public Text? progressInfoText { get; set; }

    public GameObject? progressionObject { get; set; }

    public GameObject? claimTextObject { get; set; }

    public GameObject? lockObject { get; set; }

    public Button? claimButton { get; set; }

    public Image? backgroundImage { get; set; }

    public Image? rewardImage { get; set; }

    public Sprite? claimableBackgroundSprite { get; set; }

    public GameObject? inProgressSeparator { get; set; }

    public GameObject? claimableSeparator { get; set; }

    public RectTransform? checkUI { get; set; }

    public GameObject? claimVfx { get; set; }

    public CrazyCoinsGoalData? GoalData { get; private set; }

    /// <summary>
    /// The key by which the claim is looked up and made, so it must match the goal's place in the
    /// ladder.
    /// </summary>
    public int GoalIndex { get; private set; }

    /// <summary>The run's count has reached the goal.</summary>
    public bool IsProgressFilled => progressSlider is { } slider && slider.MaxValue <= CrazyCoinsController.CrazyCoinsShownCompletedLevelCount;

    private CrazyCoinsManager? _manager;

    public void Init(CrazyCoinsGoalData goal, int index, CrazyCoinsManager manager)
    {
        // A null goal throws before anything on the row has changed.
        GoalData = goal ?? throw new ArgumentNullException(nameof(goal));
        GoalIndex = index;
        _manager = manager;
        if (progressSlider is not null)
        {
            progressSlider.MinValue = 0f;
            // Also the threshold of IsProgressFilled: with a goal of 10, a count of 9 is not
            // filled and 10 is. Without a slider the row never counts as filled.
            progressSlider.MaxValue = goal.goalAmount;
        }

        if (rewardImage is not null) rewardImage.Sprite = SpriteLibrary.Current.Get(goal.rewardSprite);
        if (coinRewardAmountText is not null) coinRewardAmountText.SetNumber(goal.rewardCoinAmount);
        if (progressInfoText is not null) progressInfoText.Value = string.Format(CultureInfo.InvariantCulture, ProgressInfoFormat, goal.goalAmount);
        // Comes before the separator calls: for a claimed goal it forces both off, and the two
        // calls below then leave them off.
        SetCollect(CrazyCoinsController.IsGoalClaimed(index), animated: false);
        ChangeSeparatorType(claimable: false, force: false);
        UpdateProgress();
        RefreshLock();
        // Guards against a second listener when Init runs again, which would make one tap claim
        // twice.
        if (!_claimBound && claimButton is not null)
        {
            _claimBound = true;
            claimButton.OnClick.AddListener(TryClaim);
        }
    }

    /// <summary>The padlock shows while the pass is not owned.</summary>
    public void RefreshLock() => lockObject?.SetActive(!CrazyCoinsController.IsCrazyCoinsPurchased);

    public void UpdateProgress()
    {
        if (progressSlider is null || GoalData is null) return;
        var count = CrazyCoinsController.CrazyCoinsShownCompletedLevelCount;
        // The bar stops at its maximum while the text does not: goal 10 and count 12 give a full
        // bar at 10.
        progressSlider.Value = Math.Min(progressSlider.MaxValue, count);
        if (progressText is not null) progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, GoalData.goalAmount);
        // Below the goal the in-progress look stays. Past this point the switch is one-way:
        // nothing here restores the bar or the former background.
        if (!IsProgressFilled) return;
        if (backgroundImage is not null && claimableBackgroundSprite is not null) backgroundImage.Sprite = claimableBackgroundSprite;
        progressionObject?.SetActive(false);
        ChangeSeparatorType(claimable: true, force: false);
        claimTextObject?.SetActive(!CrazyCoinsController.IsGoalClaimed(GoalIndex));
    }

    /// <summary>Shows the separator of the goal's state; <paramref name="force"/> turns both off for good.</summary>
    public void ChangeSeparatorType(bool claimable, bool force)
    {
        if (force) _isSeparatorsDisabledForced = true;
        if (_isSeparatorsDisabledForced)
        {
            inProgressSeparator?.SetActive(false);
            claimableSeparator?.SetActive(false);
            return;
        }

        inProgressSeparator?.SetActive(!claimable);
        claimableSeparator?.SetActive(claimable);
    }

    /// <summary>
    /// Changes only the look of the row, not the stored claim. A tap animates it; Init and the
    /// manager's ClaimAll apply the end state at once.
    /// </summary>
    public void SetCollect(bool collected, bool animated)
    {
        if (!collected)
        {
            if (rewardImage is not null) rewardImage.Alpha = 1f;
            checkUI?.GameObject.SetActive(false);
            return;
        }

        ChangeSeparatorType(claimable: true, force: true);
        if (rewardImage is { } picture)
        {
            var rt = picture.RectTransform;
            rt.AnchoredPosition = new Vector2(0f, rt.AnchoredPosition.Y);
            picture.Alpha = 0.5f;
        }

        claimTextObject?.SetActive(false);
        checkUI?.GameObject.SetActive(true);
        if (!animated)
        {
            if (checkUI is not null) checkUI.LocalScale = Vector3.One;
            if (rewardImage is not null) rewardImage.Transform.LocalScale = Vector3.One;
            coinRewardAmountText?.GameObject.SetActive(false);
            return;
        }

        if (checkUI is { } check)
        {
            // Starts from nothing so that the growth to full size over 0.2 s can be seen.
            check.LocalScale = Vector3.Zero;
            check.ScaleTo(1f, 0.2f);
        }

        if (rewardImage is { } image)
        {
            // The coin amount stays up through the punch (0.15 s) and the return to full scale
            // (0.1 s), then goes after 0.25 s.
            var transform = image.Transform;
            Tween.Sequence()
                .Append(transform.PunchScale(new Vector3(0.25f), 0.15f, 10, 1f))
                .Append(transform.ScaleTo(1f, 0.1f))
                .AppendCallback(() => coinRewardAmountText?.GameObject.SetActive(false))
                .SetLink(GameObject);
        }
        else
        {
            coinRewardAmountText?.GameObject.SetActive(false);
        }
    }

    /// <summary>The claim button: the claim of the goal; without the pass, the warning that it is needed.</summary>
    public void TryClaim()
    {
        if (CrazyCoinsController.Instance is not { } controller || _manager is not { } manager) return;
        // Results other than these two leave the row as it is.
        switch (controller.TryClaimGoal(GoalIndex))
        {
            case CrazyCoinsController.ClaimResult.NeedsPass:
                manager.ShowGoalWarning(RectTransform);
                break;
            case CrazyCoinsController.ClaimResult.Claimed:
                // Marks the popup as having had a claim, which starts the coin flight when it
                // closes.
                manager.NotifyGoalClaimed();
                SetClaimButtonInteractable(false);
                UpdateProgress();
                // Follows UpdateProgress to have the last word: it hides the claim text and
                // separators whatever the update has just shown.
                SetCollect(collected: true, animated: true);
                claimVfx?.SetActive(true);
                AudioManager.Instance?.PlaySfx(SoundType.Tick);
                // GoalData cannot be null here, because Init sets it before the manager checked
                // above. Without a picture the label plays at the row's own position.
                manager.PlayRewardParticle(GoalData!, rewardImage?.Transform.Position ?? Transform.Position);
                break;
        }
    }

    /// <summary>
    /// Turned off after a claim, and by the result layout, where one button claims every reached
    /// goal.
    /// </summary>
    public void SetClaimButtonInteractable(bool interactable)
    {
        if (claimButton is not null) claimButton.Interactable = interactable;
    }

    protected override void OnDestroy()
    {
        if (_claimBound) claimButton?.OnClick.RemoveListener(TryClaim);
        _claimBound = false;
    }
}
