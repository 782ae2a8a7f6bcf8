using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Home;

/// <summary>
/// The reward popup: a header, the rewards two to a row with icon and amount, and a claim button. It answers
/// <see cref="EventManager.ShowRewardUI"/>; requests that come while one is shown wait their turn. Claiming grants
/// each reward once, its icons flying from its cell; the popup has no other way to close.
/// </summary>
public sealed class RewardUIController : Behaviour
{
    private readonly Queue<RewardData> _requestedRewardUIQueue = new();
    private readonly List<RectTransform> _createdRewardInfos = new();
    private bool _subscribed;

    public RectTransform? verticalLayout { get; set; }

    public Text? headerText { get; set; }

    public PopupController? rewardPopup { get; set; }

    /// <summary>One cell (a <see cref="RewardInfo"/>).</summary>
    public Prefab? rewardInfoTemplate { get; set; }

    /// <summary>One row of up to two cells.</summary>
    public Prefab? horizontalGroupTemplate { get; set; }

    public RewardUIAnimationController? rewardUIAnimationController { get; set; }

    public Button? claimButton { get; set; }

    /// <summary>The cells of the request shown, in reward order.</summary>
    public IReadOnlyList<RectTransform> Cells => _createdRewardInfos;

    /// <summary>Requests shown or waiting, the shown one first.</summary>
    public int RequestCount => _requestedRewardUIQueue.Count;

    public void OnShowRewardUI(List<RewardBase> rewards, string header)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        _requestedRewardUIQueue.Enqueue(new RewardData(header ?? string.Empty, rewards.ToList()));
        if (_requestedRewardUIQueue.Count == 1) ShowHead();
    }

    /// <summary>Grants the shown rewards, each once with its icons flying from its cell, and shows the next request.</summary>
    public void Claim()
    {
        if (!_requestedRewardUIQueue.TryPeek(out var head) || rewardPopup is not { IsVisible: true }) return;
        if (verticalLayout is not null)
        {
            for (var i = verticalLayout.ChildCount - 1; i >= 0; i--) Destroy(verticalLayout.GetChild(i).GameObject);
        }

        rewardPopup.Hide();
        for (var k = 0; k < head.RewardBases.Count; k++)
        {
            try
            {
                if (k < _createdRewardInfos.Count) head.RewardBases[k].GiveReward(_createdRewardInfos[k]);
                else head.RewardBases[k].GiveReward();
            }
            catch (Exception e)
            {
                // One broken reward must not cost the player the others.
                Utilities.ProcessException(e);
            }
        }

        _createdRewardInfos.Clear();
        _requestedRewardUIQueue.Dequeue();
        if (_requestedRewardUIQueue.Count > 0) ShowHead();
    }

    protected override void Awake()
    {
        _subscribed = true;
        EventManager.ShowRewardUI += OnShowRewardUI;
    }

    protected override void Start() => claimButton?.OnClick.AddListener(Claim);

    protected override void OnDestroy()
    {
        claimButton?.OnClick.RemoveListener(Claim);
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.ShowRewardUI -= OnShowRewardUI;
    }

    private void ShowHead()
    {
        var request = _requestedRewardUIQueue.Peek();
        if (rewardPopup is null || verticalLayout is null || rewardInfoTemplate is null || horizontalGroupTemplate is null)
        {
            Log.Error("The reward popup is missing its parts; the rewards \"" + request.HeaderText + "\" are granted without it.", this);
            foreach (var reward in request.RewardBases) reward.GiveReward();
            _requestedRewardUIQueue.Dequeue();
            if (_requestedRewardUIQueue.Count > 0) ShowHead();
            return;
        }

        rewardPopup.Show(false);
        headerText.SetValue(request.HeaderText);
        var rows = new List<Transform>();
        for (var r = 0; r < (request.RewardBases.Count + 1) / 2; r++) rows.Add(horizontalGroupTemplate.Instantiate(verticalLayout).Transform);
        _createdRewardInfos.Clear();
        for (var k = 0; k < request.RewardBases.Count; k++)
        {
            var reward = request.RewardBases[k];
            var cell = rewardInfoTemplate.Instantiate(rows[k / 2]);
            cell.GetComponent<RewardInfo>()?.SetUI(reward.RewardSprite, reward.amount);
            _createdRewardInfos.Add((RectTransform)cell.Transform);
        }

        rewardUIAnimationController?.StartRewardUIAnim(_createdRewardInfos);
    }
}
