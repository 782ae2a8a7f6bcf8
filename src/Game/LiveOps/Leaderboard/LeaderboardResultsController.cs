using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// The final standing of a finished cycle, as one of the home screens: the three best bots and the player (after a
/// dot when the player ranked below the fourth place), the player's place, and the rank's rewards to claim or a
/// continue button. Closing it, either way, lets the next cycle start.
/// </summary>
public sealed class LeaderboardResultsController : Behaviour
{
    /// <summary>Seconds before the claimed amounts start counting up on their counters.</summary>
    public const float ClaimCounterDelay = 1.25f;

    /// <summary>Coin icons that fly from the claim area per coin reward.</summary>
    public const int CoinParticleCount = 12;

    private bool _requested;

    public CycleData? data { get; private set; }

    public ILeaderboardManager? manager { get; private set; }

    public MetaScreenType type { get; private set; }

    public CanvasGroup? canvasGroup { get; set; }

    public Text? playerRankText { get; set; }

    public RectTransform? competitorsParent { get; set; }

    public Prefab? playerPrefab { get; set; }

    public Prefab? botPrefab { get; set; }

    public GameObject? playerSeparatorDot { get; set; }

    public List<BaseCompetitor> allCompetitors { get; } = new(5);

    /// <summary>The area under the list: the prizes and the claim button, or the continue button.</summary>
    public RectTransform? footer { get; set; }

    public Button? continueButton { get; set; }

    public GameObject? claimArea { get; set; }

    public Button? claimButton { get; set; }

    public LeaderboardRewardEntry[] rewardEntries { get; set; } = [];

    /// <summary>The height of one row in the list, and the gap the dot takes.</summary>
    public float rowHeight { get; set; } = 150f;

    /// <summary>On screen, or waiting for its turn among the home screens.</summary>
    public bool IsShownOrRequested => _requested || GameObject.ActiveSelf;

    public void Initialize(ILeaderboardManager leaderboard, MetaScreenType screen)
    {
        manager = leaderboard;
        type = screen;
        claimButton?.OnClick.AddListener(Claim);
        continueButton?.OnClick.AddListener(Close);
    }

    /// <summary>Keeps the finished cycle and asks for a turn on the home screen.</summary>
    public void Show(CycleData finished)
    {
        data = finished ?? throw new ArgumentNullException(nameof(finished));
        if (HomePageCoordinator.Instance is not { } coordinator) return;
        _requested = true;
        coordinator.Request(type, Open);
    }

    /// <summary>Lays the standing out and fades the panel in.</summary>
    public void Open()
    {
        _requested = false;
        if (data is not { } cycle || manager is not { } board)
        {
            HomePageCoordinator.Instance?.NotifyClosed(type);
            return;
        }

        var rank = cycle.PlayerRank;
        var hasReward = board.HasRewardAtRank(rank);
        playerRankText.SetValue(string.Format(CultureInfo.InvariantCulture, "#{0}", rank + 1));
        playerSeparatorDot?.SetActive(rank > 3);
        continueButton?.GameObject.SetActive(!hasReward);
        claimArea?.SetActive(hasReward);
        if (hasReward) LeaderboardRewardEntry.ShowAll(rewardEntries, board.Rewards[rank].Rewards);
        BuildRows(cycle, board);

        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        GameObject.SetActive(true);
        if (canvasGroup is { } group)
        {
            Tween.To(() => group.Alpha, value => group.Alpha = value, 1f, 0.2f).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
        }

        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
    }

    /// <summary>Pays the rank's rewards (coins also fly to the counter), then closes.</summary>
    public void Claim()
    {
        if (data is not { } cycle || manager is not { } board || !GameObject.ActiveSelf) return;
        var rank = cycle.PlayerRank;
        var source = claimArea?.Transform as RectTransform;
        if (board.HasRewardAtRank(rank) && CurrencyManager.Instance is { } currencies)
        {
            foreach (var reward in board.Rewards[rank].Rewards)
            {
                currencies.IncreaseCurrency(reward.Currency, reward.Amount, ClaimCounterDelay);
                if (reward.Currency == CurrencyType.Coin && source is not null)
                {
                    EventManager.Raise(EventManager.OnMultiImageParticleStart, source, reward.Icon, ParticleTargetPos.CoinPos, CoinParticleCount);
                }
            }
        }

        Close();
    }

    /// <summary>Closes the panel: the home queue goes on and the manager drops the finished cycle.</summary>
    public void Close()
    {
        if (data is null || !GameObject.ActiveSelf) return;
        data = null;
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        HomePageCoordinator.Instance?.NotifyClosed(type);
        manager?.OnResultsPanelHidden();
        // What was paid and the cleared results reach storage together: a kill now can neither pay twice nor lose it.
        CloudSaveManager.Instance?.SaveToLocal();
        var fade = Tween.Sequence();
        if (canvasGroup is { } group) fade.Append(Tween.To(() => group.Alpha, value => group.Alpha = value, 0f, 0.2f));
        fade.AppendCallback(() => GameObject.SetActive(false)).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    private void BuildRows(CycleData cycle, ILeaderboardManager board)
    {
        foreach (var row in allCompetitors) GameObject.DestroyImmediate(row.GameObject);
        allCompetitors.Clear();
        Array.Sort(cycle.Bots, static (a, b) => b.Score.CompareTo(a.Score));
        if (competitorsParent is null) return;
        if (playerPrefab is not null)
        {
            var player = playerPrefab.Instantiate<PlayerCompetitor>(competitorsParent);
            player.Initialize(board, cycle);
            player.SetData(cycle);
            allCompetitors.Add(player);
        }

        if (botPrefab is not null)
        {
            foreach (var bot in cycle.Bots.Take(3))
            {
                var row = botPrefab.Instantiate<BotCompetitor>(competitorsParent);
                row.Initialize(board, cycle);
                row.SetData(bot);
                allCompetitors.Add(row);
            }
        }

        BaseLeaderboardPanelController.SortCompetitorsByScore(allCompetitors);
        var dotGap = cycle.PlayerRank > 3 ? rowHeight * 0.5f : 0f;
        for (var i = allCompetitors.Count - 1; i >= 0; i--)
        {
            var row = allCompetitors[i];
            row.SetRank(row is PlayerCompetitor ? cycle.PlayerRank : i);
            row.RectTransform.SetAnchoredPosY(-rowHeight * i - (i >= 3 ? dotGap : 0f));
            row.Transform.SetSiblingIndex(i);
        }

        if (playerSeparatorDot?.Transform is RectTransform dot)
        {
            dot.SetSiblingIndex(3);
            dot.SetAnchoredPosY(-rowHeight * 3f);
        }
    }
}
