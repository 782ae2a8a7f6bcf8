using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>
/// The popup with the whole star chain: one row per challenge, the first at the bottom, climbing to the last;
/// it slides up as it opens, scrolled to the challenge in hand. The first time the star challenge is active it
/// opens by itself (through the home screen's turn) with its help showing.
/// </summary>
public sealed class StarChallengePopup : PopupController
{
    public const float HiddenY = -3000f;
    public const float SlideDuration = 0.35f;

    private static readonly SavedInt s_currentIndex = new("CurrentStarChallengeIndex", 0);

    private readonly List<StarChallenge> _createdChallenges = new();
    private StarChallengeSO? _starChallengeSo;
    private float _dynamicHeight;
    private bool _bound;

    /// <summary>The challenge being filled; the chain's length once all are done. Every write tells the bar.</summary>
    public static int CurrentStarChallengeIndex
    {
        get => s_currentIndex.Value;
        set
        {
            s_currentIndex.Value = Math.Max(0, value);
            EventManager.OnStarChallengeSetTarget.Raise();
        }
    }

    /// <summary>The popup has opened by itself once.</summary>
    public static readonly SavedBool IsJewelForcedShowed = new("IsJewelForcedShowed", false);

    /// <summary>The panel that slides.</summary>
    public RectTransform? popup { get; set; }

    public Func<RectTransform, StarChallenge>? starChallengePrefab { get; set; }

    public RectTransform? contentArea { get; set; }

    public RectTransform? scrollMask { get; set; }

    public VerticalLayoutGroup? verticalLayoutGroup { get; set; }

    public CanvasGroup? infoCanvasGroup { get; set; }

    public Button? closeButton { get; set; }

    public Button? infoButton { get; set; }

    public Button? infoCloseButton { get; set; }

    public IReadOnlyList<StarChallenge> createdChallenges => _createdChallenges;

    public float DynamicHeight => _dynamicHeight;

    /// <summary>Builds the rows once; the first time, asks for the home screen's turn to show itself with its help.</summary>
    public void Init(StarChallengeSO chain, RectTransform? targetRect)
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (_createdChallenges.Count > 0) return;
        _starChallengeSo = chain;
        GenerateChallenges(targetRect);
        if (!IsJewelForcedShowed.Value) HomePageCoordinator.Instance?.Request(MetaScreenType.JewelTutorial, ShowFirstTime);
    }

    public void ResetChallenges()
    {
        CurrentStarChallengeIndex = 0;
        foreach (var row in _createdChallenges) row.ResetChallenge();
    }

    /// <summary>The close button: the panel slides away, then the popup hides.</summary>
    public void HidePopup()
    {
        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.JewelTutorial);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        if (popup is null)
        {
            Hide();
            return;
        }

        var panel = popup;
        Tween.Kill(panel);
        Tween.To(() => panel.AnchoredPosition, p => panel.AnchoredPosition = p, new Vector2(panel.AnchoredPosition.X, HiddenY), SlideDuration)
            .SetEase(Ease.InBack).SetTarget(panel).SetLink(GameObject).OnComplete(Hide);
    }

    public void ShowInfoPopup() => SetInfo(true);

    public void HideInfoPopup() => SetInfo(false);

    /// <summary>
    /// The content position that shows the challenge in hand: the bottom of the list for the first two, one row
    /// higher for each challenge after, the top once the last is in hand.
    /// </summary>
    public static float FocusPosition(float contentHeight, float maskHeight, float rowStep, int index, int rows) =>
        MathF.Max(0f, contentHeight - maskHeight - (rowStep * Math.Clamp(index - 1, 0, Math.Max(rows - 2, 0))));

    public void FocusOnCurrentChallenge()
    {
        if (contentArea is null || scrollMask is null || _createdChallenges.Count == 0) return;
        var step = _createdChallenges[0].Rect.SizeDelta.Y + (verticalLayoutGroup?.Spacing ?? 0f);
        var y = FocusPosition(_dynamicHeight, scrollMask.Rect.Height, step, CurrentStarChallengeIndex, _createdChallenges.Count);
        contentArea.AnchoredPosition = new Vector2(contentArea.AnchoredPosition.X, y);
    }

    protected override void OnPopupShown()
    {
        if (popup is not null)
        {
            var panel = popup;
            Tween.Kill(panel);
            panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, HiddenY);
            Tween.To(() => panel.AnchoredPosition, p => panel.AnchoredPosition = p, new Vector2(panel.AnchoredPosition.X, 0f), SlideDuration)
                .SetEase(Ease.OutBack).SetTarget(panel).SetLink(GameObject);
        }

        FocusOnCurrentChallenge();
        foreach (var row in _createdChallenges) row.CheckCompleteStatus();
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
    }

    protected override void Start()
    {
        base.Start();
        if (infoCanvasGroup is not null && !IsVisible) SetInfoNow(false);
        if (_bound) return;
        _bound = true;
        closeButton?.OnClick.AddListener(HidePopup);
        infoButton?.OnClick.AddListener(ShowInfoPopup);
        infoCloseButton?.OnClick.AddListener(HideInfoPopup);
    }

    private void ShowFirstTime()
    {
        Show();
        ShowInfoPopup();
        IsJewelForcedShowed.Value = true;
        SaveManager.Save();
    }

    private void GenerateChallenges(RectTransform? targetRect)
    {
        if (_starChallengeSo is null || contentArea is null || starChallengePrefab is null) return;
        var padding = verticalLayoutGroup?.Padding;
        _dynamicHeight = (padding?.Top ?? 0f) + (padding?.Bottom ?? 0f);
        var total = _starChallengeSo.starChallenges.Count;
        for (var i = 0; i < total; i++)
        {
            var row = starChallengePrefab(contentArea);
            // The chain climbs: the first challenge at the foot of the list.
            row.Transform.SetAsFirstSibling();
            row.Init(_starChallengeSo.starChallenges[i], i, targetRect, total);
            _createdChallenges.Add(row);
            _dynamicHeight += row.Rect.SizeDelta.Y;
        }

        _dynamicHeight += (verticalLayoutGroup?.Spacing ?? 0f) * Math.Max(total - 1, 0);
        contentArea.SizeDelta = new Vector2(contentArea.SizeDelta.X, _dynamicHeight);
    }

    private void SetInfo(bool visible)
    {
        if (infoCanvasGroup is null) return;
        var group = infoCanvasGroup;
        Tween.Kill(group);
        if (visible) group.GameObject.SetActive(true);
        group.SetVisibility(visible, visible ? null : () => group.GameObject.SetActive(false)).SetTarget(group);
    }

    private void SetInfoNow(bool visible)
    {
        if (infoCanvasGroup is null) return;
        infoCanvasGroup.Alpha = visible ? 1f : 0f;
        infoCanvasGroup.GameObject.SetActive(visible);
    }
}
