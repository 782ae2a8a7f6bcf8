using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Leaderboard;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The page that warns, once per opening of its screen, what live-ops progress giving up would cost: the first
/// press of give-up slides it in beside the normal page, the second press goes on.
/// </summary>
public sealed class FailProgressLossPage : Behaviour
{
    public const string HighlightColor = "#FFD84A";

    private Tween? _pageSlide;

    /// <summary>Holds the normal page and the loss page side by side.</summary>
    public RectTransform? pages { get; set; }

    public RectTransform? lossPage { get; set; }

    public Image[] eventIcons { get; set; } = [];

    public Text? messageText { get; set; }

    public bool IsShown { get; private set; }

    public static string Highlight(string eventName) => "<color=" + HighlightColor + ">" + eventName + "</color>";

    /// <summary>Slides the loss page in and returns true when something is at risk and it has not been shown since the last reset.</summary>
    public bool TryShow()
    {
        if (RemoteConfigManager.Instance?.IsLossAversionEnabled.Value != true || IsShown) return false;
        var info = FailProgressLossInfo.Collect();
        if (!info.HasAny) return false;
        var items = new List<(Sprite? Icon, string Name)>(3);
        if (info.CrownTournament)
        {
            var tournament = MidGameLeaderboardManager.Instance!;
            items.Add((tournament.GetThemeSprite(MidGameThemeSlot.EventIcon), tournament.Texts.Title));
        }

        if (info.WinStreak) items.Add((LiveOpsIcons.Get(LiveOpsIcons.Flame), "Rizerud"));
        if (info.VevezIziz) items.Add((LiveOpsIcons.Get(LiveOpsIcons.Cloud), "Vevez Iziz"));
        for (var i = 0; i < eventIcons.Length; i++)
        {
            var shown = i < items.Count;
            eventIcons[i].GameObject.SetActive(shown);
            if (shown) eventIcons[i].Sprite = items[i].Icon;
        }

        var message = "You will lose your " + Highlight(items[0].Name);
        if (items.Count == 2) message += " and " + Highlight(items[1].Name);
        if (messageText is not null) messageText.Value = message + "!";
        IsShown = true;
        if (pages is { } slid && lossPage is not null)
        {
            _pageSlide?.Kill();
            var target = -lossPage.AnchoredPosition.X;
            _pageSlide = Tween.To(() => slid.AnchoredPosition.X, slid.SetAnchoredPosX, target, 0.2f).SetEase(Ease.OutCubic).SetUpdate(true).SetLink(GameObject);
        }

        return true;
    }

    /// <summary>Back to the normal page, ready to warn again.</summary>
    public void ShowFirstPage()
    {
        IsShown = false;
        _pageSlide?.Kill();
        _pageSlide = null;
        pages?.SetAnchoredPosX(0f);
    }
}
