using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// One row of a leaderboard: rank (a medal for the top three), picture, name, score and the rank's reward. A tap
/// on a top-three row pops its rewards up for a moment.
/// </summary>
public abstract class BaseCompetitor : Behaviour
{
    /// <summary>The scale of a top-three reward picture and of the generic picture of a group of rewards.</summary>
    public const float LargeRewardScale = 1.3f;

    public Text? rankText { get; set; }

    public Text? nameText { get; set; }

    public Text? scoreText { get; set; }

    public Text? singleRewardText { get; set; }

    public Button? showRewardsButton { get; set; }

    /// <summary>The pop-up that lists the rank's rewards.</summary>
    public RectTransform? rewardContent { get; set; }

    public Image? avatar { get; set; }

    public Image? avatarBg { get; set; }

    public Image? reward { get; set; }

    public Image? medal { get; set; }

    public Image? scoreIcon { get; set; }

    /// <summary>The reward pictures of ranks 0 to 2; the last also stands for a group of several rewards.</summary>
    public Sprite[] rewardSprites { get; set; } = [];

    public Sprite[] medalSprites { get; set; } = [];

    public LeaderboardRewardEntry[] dashRewardMembers { get; set; } = [];

    public ILeaderboardManager? manager { get; private set; }

    public CycleData? cycle { get; private set; }

    public int rank { get; private set; } = -1;

    public Sequence? contentTween { get; private set; }

    public abstract int Score { get; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public void Initialize(ILeaderboardManager leaderboard, CycleData data)
    {
        manager = leaderboard;
        cycle = data;
        showRewardsButton?.OnClick.AddListener(() => ShowRewards(true));
    }

    /// <summary>Fills the row for the 0-based <paramref name="newRank"/>.</summary>
    public void SetRank(int newRank)
    {
        rank = newRank;
        scoreText.SetValue(Score.ToString(CultureInfo.InvariantCulture));
        if (scoreIcon is not null) scoreIcon.Sprite = manager?.GetScoreIcon(cycle);
        if (newRank is >= 0 and <= 2)
        {
            if (medal is not null)
            {
                medal.GameObject.SetActive(true);
                if (newRank < medalSprites.Length) medal.Sprite = medalSprites[newRank];
            }

            rankText?.GameObject.SetActive(false);
            ShowReward(newRank < rewardSprites.Length ? rewardSprites[newRank] : null, LargeRewardScale);
            singleRewardText?.GameObject.SetActive(false);
            return;
        }

        medal?.GameObject.SetActive(false);
        if (rankText is not null)
        {
            rankText.GameObject.SetActive(true);
            rankText.Value = (newRank + 1).ToString(CultureInfo.InvariantCulture);
        }

        var rewards = manager is { } board && board.HasRewardAtRank(newRank) ? board.Rewards[newRank].Rewards : [];
        if (rewards.Length == 1)
        {
            ShowReward(rewards[0].Icon, 1f);
            if (singleRewardText is not null)
            {
                singleRewardText.GameObject.SetActive(true);
                singleRewardText.Value = rewards[0].Info;
            }

            return;
        }

        singleRewardText?.GameObject.SetActive(false);
        if (rewards.Length > 1) ShowReward(rewardSprites.Length > 0 ? rewardSprites[^1] : null, LargeRewardScale);
        else reward?.GameObject.SetActive(false);
    }

    /// <summary>Pops the rewards of a top-three row up; with <paramref name="autoHideAfterDelay"/> they go again 1.5 s later.</summary>
    public void ShowRewards(bool autoHideAfterDelay)
    {
        if (rank is < 0 or > 2 || manager is null || rewardContent is not { } content) return;
        LeaderboardRewardEntry.ShowAll(dashRewardMembers, manager.HasRewardAtRank(rank) ? manager.Rewards[rank].Rewards : []);
        contentTween?.Kill();
        contentTween = Tween.Sequence()
            .Append(Tween.To(() => content.LocalScale, value => content.LocalScale = value, Vector3.One, 0.15f))
            .SetUpdate(true).SetLink(GameObject);
        if (autoHideAfterDelay) contentTween.AppendCallback(() => HideRewards(1.5f));
    }

    public void HideRewards(float delay)
    {
        if (rewardContent is not { } content) return;
        contentTween?.Kill();
        contentTween = Tween.Sequence()
            .AppendInterval(delay)
            .Append(Tween.To(() => content.LocalScale, value => content.LocalScale = value, Vector3.Zero, 0.15f))
            .SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>Shows a name as written: a name comes from the player or a list, never as markup.</summary>
    protected void SetName(string name)
    {
        if (nameText is null) return;
        nameText.RichText = false;
        nameText.Value = name;
    }

    private void ShowReward(Sprite? sprite, float scale)
    {
        if (reward is null) return;
        reward.GameObject.SetActive(true);
        reward.Sprite = sprite;
        reward.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
