/*
 * Builds one view per reward in the stage's data and pays through those views when the stage is
 * collected. Initialize must run first: it stores the data, fills the list and ends in Refresh.
 * Refresh draws the stage from the player's level and the controller's paid record, as no paid
 * flag is kept here. Collect credits the rewards, then has Refresh run again.
 */
using System.Collections;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>
/// A reward stage of the journey path: its unlock level on a plate and its rewards. Collected, every reward pays
/// at once; the check and the faded rewards show only once the stage has paid.
/// </summary>
public sealed class MetaProgressionStageReward : MetaProgressionBaseStage
{
    /// <summary>
    /// In seconds; outlasts the 0.15 s punch each reward plays when it pays.
    /// </summary>
    public const float RefreshDelay = 0.4f;

    private readonly List<MetaProgressionSingleReward> _rewards = [];

    public Image? label { get; set; }

    public Image? rewardBgImage { get; set; }

    public GameObject? collectCheck { get; set; }

    public GameObject? finishLine { get; set; }

    public Sprite? selectedSprite { get; set; }

    public Sprite? deSelectedSprite { get; set; }

    public Text? levelText { get; set; }

    public RectTransform? rewardsBg { get; set; }

    public RectTransform? rewardLayout { get; set; }

    public Func<RectTransform, MetaProgressionSingleReward>? singleRewardPrefab { get; set; }

    public CanvasGroup? rewardsCanvasGroup { get; set; }

    public IReadOnlyList<MetaProgressionSingleReward> generatedRewards => _rewards;

    public MetaProgressData? data { get; private set; }

    public override void Initialize(MetaProgressData data, int dividerCount, int stageIndex)
    {
        base.Initialize(data, dividerCount, stageIndex);
        this.data = data;
        if (levelText is not null) levelText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", data.UnlockLevel);
        // Without a layout or a prefab the list stays empty, and Collect then pays nothing.
        if (rewardLayout is not null && singleRewardPrefab is not null)
        {
            foreach (var reward in data.Rewards)
            {
                var view = singleRewardPrefab(rewardLayout);
                view.Initialize(reward);
                _rewards.Add(view);
            }
        }

        finishLine?.SetActive(false);
        Refresh();
    }

    public void Refresh()
    {
        // Reaching the unlock level is enough: for level 10, 9 is locked and 10 is open. Missing
        // data counts as locked.
        var locked = data is null || LevelManager.LevelNumber.Value < data.UnlockLevel;
        var sprite = locked ? deSelectedSprite : selectedSprite;
        if (label is not null && sprite is not null) label.Sprite = sprite;
        if (rewardBgImage is not null && sprite is not null) rewardBgImage.Sprite = sprite;
        // A missing controller gives null, which counts as unpaid.
        var paid = MetaProgressionController.Instance?.IsStagePaid(StageIndex) == true;
        collectCheck?.SetActive(paid);
        if (rewardsCanvasGroup is not null) rewardsCanvasGroup.Alpha = paid ? 0.5f : 1f;
    }

    public void ShowFinishLine() => finishLine?.SetActive(true);

    /// <summary>Pays every reward of the stage and draws it as paid a moment later.</summary>
    public override void Collect()
    {
        foreach (var reward in _rewards) reward.CollectReward();
        // An inactive or disabled view redraws at once instead of waiting on a routine.
        if (IsActiveAndEnabled) StartRoutine(RefreshLater());
        else Refresh();
    }

    private IEnumerator RefreshLater()
    {
        // The paid record is read after the wait, so one made shortly after Collect still shows.
        yield return BetterWaitForSeconds.Wait(RefreshDelay);
        Refresh();
    }
}
