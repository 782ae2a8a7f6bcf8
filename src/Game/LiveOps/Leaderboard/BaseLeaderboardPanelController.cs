using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// The leaderboard of a running cycle: one row per bot and the player's, highest score first. When the player's
/// rank has moved since the panel was last opened, the player's row waits a second in its old place, grows, slides
/// to its new place and shrinks back; scrolled out of view, it stays pinned to the top or bottom edge.
/// </summary>
public class BaseLeaderboardPanelController : Behaviour
{
    /// <summary>How far below its place the list starts when the panel opens.</summary>
    public const float OpeningOffset = -3000f;

    /// <summary>The scale of the player's row while it slides or is pinned at an edge.</summary>
    public const float RaisedScale = 1.07f;

    private BotData[]? _rowsOf;
    private bool _placing;
    private Sequence? _slide;
    private Tweener<Vector3>? _pinScale;

    public CycleData? data { get; private set; }

    public ILeaderboardManager? manager { get; private set; }

    public CanvasGroup? canvasGroup { get; set; }

    public ScrollRect? scrollRect { get; set; }

    public float scrollRectYPos { get; private set; }

    public RectTransform? competitorsParent { get; set; }

    public List<BaseCompetitor> allCompetitors { get; } = new(32);

    public float competitorHeight { get; private set; }

    public Prefab? botPrefab { get; set; }

    public Prefab? playerPrefab { get; set; }

    public PlayerCompetitor? playerCompetitor { get; private set; }

    public bool isPlayerOutsideViewport { get; private set; }

    public Button? infoButton { get; set; }

    public Button? closeButton { get; set; }

    /// <summary>The player's row is sliding to its new rank.</summary>
    public bool IsSliding => _slide is { IsActive: true };

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The running cycle's rank differs from the rank last shown.</summary>
    public bool HasPlayerRankChangedSinceLastShow => manager?.Data.CurrentCycle is { } cycle && cycle.PlayerRank != cycle.LastPlayerRank;

    /// <summary>Sorts the rows by score, highest first; on equal scores the player's row comes first.</summary>
    public static void SortCompetitorsByScore(List<BaseCompetitor> competitors)
    {
        ArgumentNullException.ThrowIfNull(competitors);
        competitors.Sort(static (a, b) =>
        {
            var byScore = b.Score.CompareTo(a.Score);
            if (byScore != 0) return byScore;
            return (b is PlayerCompetitor).CompareTo(a is PlayerCompetitor);
        });
    }

    public void Initialize(ILeaderboardManager leaderboard)
    {
        manager = leaderboard;
        if (scrollRect?.Transform is RectTransform view) scrollRectYPos = view.AnchoredPosition.Y;
        if (botPrefab is not null)
        {
            var probe = botPrefab.Instantiate();
            competitorHeight = probe.Transform is RectTransform row ? row.SizeDelta.Y : 0f;
            GameObject.DestroyImmediate(probe);
        }

        infoButton?.OnClick.AddListener(() => manager?.Info?.Show());
        closeButton?.OnClick.AddListener(Hide);
        scrollRect?.OnValueChanged.AddListener(_ => PinPlayerRow());
    }

    /// <summary>Opens the panel on the manager's running cycle.</summary>
    public virtual void Show()
    {
        if (manager?.Data.CurrentCycle is not { } cycle) return;
        if (!ReferenceEquals(cycle, data) || !ReferenceEquals(cycle.Bots, _rowsOf)) BuildRows(cycle);
        RefreshCompetitorRanks(HasPlayerRankChangedSinceLastShow);
        if (scrollRect?.Transform is RectTransform view) view.SetAnchoredPosY(OpeningOffset);
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        GameObject.SetActive(true);
        var open = Tween.Sequence();
        if (canvasGroup is { } group) open.Append(Tween.To(() => group.Alpha, value => group.Alpha = value, 1f, 0.2f));
        open.AppendInterval(0.15f);
        if (scrollRect?.Transform is RectTransform list) open.Append(Tween.To(() => list.AnchoredPosition.Y, list.SetAnchoredPosY, scrollRectYPos, 0.35f).SetEase(Ease.OutBack));
        open.SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
    }

    /// <summary>Closes the panel and, once it is out of sight, lets its rows go; nothing while it is closed.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        var close = Tween.Sequence();
        if (canvasGroup is { } group) close.Append(Tween.To(() => group.Alpha, value => group.Alpha = value, 0f, 0.2f));
        close.AppendCallback(() =>
        {
            GameObject.SetActive(false);
            ReleaseRows();
        }).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        if (manager?.Tutorial is { } tutorial) HomePageCoordinator.Instance?.NotifyClosed(tutorial.Type);
    }

    /// <summary>Tutorial step 3: the list goes to the top and the top three show their rewards.</summary>
    public void OnRewardsHighlightTutorialStarted()
    {
        if (competitorsParent is { } content)
        {
            Tween.To(() => content.AnchoredPosition.Y, content.SetAnchoredPosY, 0f, 0.5f).SetEase(Ease.InCirc).SetUpdate(true).SetLink(GameObject);
        }

        foreach (var row in allCompetitors.Take(3)) row.ShowRewards(false);
    }

    /// <summary>Tutorial step 4: the top three's rewards go at once.</summary>
    public void OnRewardsHighlightTutorialCompleted()
    {
        foreach (var row in allCompetitors.Take(3))
        {
            row.contentTween?.Kill();
            if (row.rewardContent is { } content) content.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>Sorts and places the rows; the player's row slides from its last shown rank when <paramref name="animate"/> and the rank moved.</summary>
    public void RefreshCompetitorRanks(bool animate)
    {
        if (data is not { } cycle || playerCompetitor is not { } player) return;
        _slide?.Kill();
        _placing = true;
        SortCompetitorsByScore(allCompetitors);
        var newRank = cycle.PlayerRank;
        var oldRank = cycle.LastPlayerRank;
        var animated = oldRank >= 0 && animate && newRank != oldRank;
        if (animated)
        {
            player.RectTransform.SetAnchoredPosY(SlotY(oldRank));
            player.SetRank(oldRank);
        }

        cycle.LastPlayerRank = newRank;
        for (var i = 0; i < allCompetitors.Count; i++)
        {
            var row = allCompetitors[i];
            if (animated && ReferenceEquals(row, player)) continue;
            row.RectTransform.SetAnchoredPosY(SlotY(i));
            row.SetRank(i);
        }

        _pinScale?.Kill();
        player.Transform.LocalScale = Vector3.One;
        isPlayerOutsideViewport = false;
        Focus(player.RectTransform);
        _placing = false;
        if (!animated)
        {
            PinPlayerRow();
            return;
        }

        if (scrollRect is not null) scrollRect.Vertical = false;
        var rt = player.RectTransform;
        _slide = Tween.Sequence()
            .AppendInterval(1f)
            .Append(player.Transform.ScaleTo(RaisedScale, 0.2f))
            .Append(Tween.To(() => rt.AnchoredPosition.Y, rt.SetAnchoredPosY, SlotY(newRank), 1f).SetEase(Ease.InOutQuad).OnUpdate(() => Focus(rt)))
            .Append(player.Transform.ScaleTo(1f, 0.2f))
            .AppendCallback(() => player.SetRank(newRank))
            .OnKill(() =>
            {
                if (scrollRect is { } scroll) scroll.Vertical = true;
            })
            .SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    // Centres the view on a row; the slide turns scrolling off, which only the player's hand has to respect.
    private void Focus(RectTransform row)
    {
        if (scrollRect is not { } scroll) return;
        var vertical = scroll.Vertical;
        scroll.Vertical = true;
        ScrollViewFocusFunctions.FocusOnItem(scroll, row);
        scroll.Vertical = vertical;
    }

    /// <summary>Keeps the player's row at the edge of the view while its own place is scrolled out of it.</summary>
    public void PinPlayerRow()
    {
        if (_placing || IsSliding || data is not { } cycle || playerCompetitor is not { } player || competitorsParent is not { } content || scrollRect is null) return;
        var a = content.AnchoredPosition.Y;
        var b = SlotY(cycle.LastPlayerRank);
        var viewHeight = scrollRect.ViewRect.Rect.Height;
        var wasOutside = isPlayerOutsideViewport;
        if (b > 5f - a)
        {
            player.RectTransform.SetAnchoredPosY(5f - a);
            isPlayerOutsideViewport = true;
        }
        else if (b < -a - viewHeight + competitorHeight)
        {
            player.RectTransform.SetAnchoredPosY(-a - viewHeight + competitorHeight);
            isPlayerOutsideViewport = true;
        }
        else
        {
            isPlayerOutsideViewport = false;
            if (wasOutside) player.RectTransform.SetAnchoredPosY(b);
        }

        if (wasOutside == isPlayerOutsideViewport) return;
        _pinScale?.Kill();
        _pinScale = player.Transform.ScaleTo(isPlayerOutsideViewport ? RaisedScale : 1f, 0.2f).SetUpdate(true).SetLink(player.GameObject);
    }

    private float SlotY(int index) => -competitorHeight * index;

    // A closed panel keeps no rows (a cycle has about fifty, each with its texts and images): the next showing
    // builds them again from the cycle, and the slide starts from the rank last shown, which the cycle keeps.
    private void ReleaseRows()
    {
        _slide?.Kill();
        _pinScale?.Kill();
        foreach (var row in allCompetitors)
        {
            if (row.IsAlive()) GameObject.DestroyImmediate(row.GameObject);
        }

        allCompetitors.Clear();
        playerCompetitor = null;
        data = null;
        _rowsOf = null;
        competitorsParent?.SetSizeDeltaY(0f);
    }

    private void BuildRows(CycleData cycle)
    {
        ReleaseRows();
        data = cycle;
        _rowsOf = cycle.Bots;
        if (manager is null || competitorsParent is null) return;
        if (botPrefab is not null)
        {
            foreach (var bot in cycle.Bots)
            {
                var row = botPrefab.Instantiate<BotCompetitor>(competitorsParent);
                row.Initialize(manager, cycle);
                row.SetData(bot);
                allCompetitors.Add(row);
            }
        }

        if (playerPrefab is not null)
        {
            var player = playerPrefab.Instantiate<PlayerCompetitor>(competitorsParent);
            player.Initialize(manager, cycle);
            player.SetData(cycle);
            allCompetitors.Add(player);
            playerCompetitor = player;
        }

        competitorsParent.SetSizeDeltaY(competitorHeight * allCompetitors.Count);
    }
}
