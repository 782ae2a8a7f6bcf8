/*
 * Turns game events into slides of one HUD piece. Most handlers test UiType, MainCanvasType or a
 * flag left by an earlier event and end in SetVisibility, which looks up the AnchorData entry for
 * the current canvas, applies its anchors and tweens the position. Enabling registers the piece in
 * the shared instance list, subscribes, reads the current canvas and slides the piece in;
 * disabling undoes the registration and the subscriptions. Entries have to be supplied, through
 * Configure or the array, before a slide can move anything.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// Slides one HUD piece in and out of the screen in reaction to the game: boosters in use, tutorials, the settings
/// popup, the home page shown, the canvas switch. Each piece has its own anchors and positions per main canvas.
/// </summary>
public sealed class UiElementHider : Behaviour
{
    private static readonly RuntimeLocal<List<UiElementHider>> s_instances = new(static () => new List<UiElementHider>(16));

    /// <summary>
    /// The UIManager whose OnPageOpened was subscribed to, kept so that Unsubscribe detaches from
    /// that same object even if UIManager.Instance has changed since.
    /// </summary>
    private UIManager? _pageSource;
    private bool _subscribed;

    public UIType UiType { get; set; }

    /// <summary>
    /// One entry per canvas; CurrentEntry takes the first match, so a second entry for the same
    /// canvas is not reached.
    /// </summary>
    public AnchorData[] UiObjectAnchorDatas { get; set; } = [];

    /// <summary>The part that slides; the object itself when none is set.</summary>
    public RectTransform? Container { get; set; }

    public float AnimationDuration { get; set; } = 0.5f;

    public Ease AnimationEase { get; set; } = Ease.OutCubic;

    /// <summary>Where a coin piece's first two children stand (x of each): on the Journey page, and on any other.</summary>
    public Vector2 JourneyChildrenX { get; set; } = new(-470f, 430f);

    /// <summary>
    /// X is the first child's x and Y the second child's x, not a point; a hiding coin piece uses
    /// this pair too, even on the Journey page.
    /// </summary>
    public Vector2 ChildrenX { get; set; } = new(-170f, 128f);

    public Tween? ActiveMovementTween { get; private set; }

    /// <summary>
    /// Selects the entry that slides, placements and stores work on, so it must be up to date
    /// before any of them run.
    /// </summary>
    public MainCanvasType MainCanvasType { get; private set; }

    /// <summary>
    /// Set only by the booster banner event; while true, SetVisibility turns down each show of a
    /// booster piece, whichever handler asks.
    /// </summary>
    public bool IsBoostersForcedHide { get; private set; }

    /// <summary>
    /// Only holds back the show after the objective animation; other handlers show the piece
    /// without asking it.
    /// </summary>
    public bool IsTutorialActivated { get; private set; }

    /// <summary>Whether the piece was last asked to show (false: to hide).</summary>
    public bool IsShown { get; private set; }

    /// <summary>Every enabled hider of this game.</summary>
    public static IReadOnlyList<UiElementHider> Instances => s_instances.Value;

    private RectTransform Target => Container ?? (RectTransform)Transform;

    public static void SetAllVisibility(bool isVisible)
    {
        // Loops over a copy, so a hider enabled or disabled during the loop cannot break the
        // enumeration.
        foreach (var hider in s_instances.Value.ToArray()) hider.SetVisibility(isVisible);
    }

    public void Show() => SetVisibility(true);

    public void Hide() => SetVisibility(false);

    /// <summary>Slides to the shown or hidden position of the current canvas (a forced-hidden booster piece ignores a show).</summary>
    public void SetVisibility(bool isVisible)
    {
        if (UiType == UIType.Booster && isVisible && IsBoostersForcedHide) return;
        // Recorded before the entry lookup, so it holds the last accepted request even when this
        // canvas has no entry and nothing moves.
        IsShown = isVisible;
        var entry = CurrentEntry();
        if (entry is null) return;
        var target = Target;
        // Anchors jump at once and only the position is animated, since the entry's positions are
        // meant relative to its own anchors.
        target.AnchorMin = entry.min;
        target.AnchorMax = entry.max;
        // A slide still running would keep writing the same position and compete with the new one.
        ActiveMovementTween?.Kill();
        var position = isVisible ? entry.shownPosition : entry.hiddenPosition;
        ActiveMovementTween = Tween.To(() => target.AnchoredPosition, v => target.AnchoredPosition = v, position, AnimationDuration)
            .SetEase(AnimationEase).SetLink(GameObject);
        if (UiType != UIType.Coin) return;
        // A missing UIManager makes the comparison false, which selects the ordinary spacing.
        var onJourney = isVisible && UIManager.Instance?.ActivePageType == PageButtonType.Journey;
        var children = onJourney ? JourneyChildrenX : ChildrenX;
        SlideChildX(target, 0, children.X);
        SlideChildX(target, 1, children.Y);
    }

    /// <summary>Gives the piece its type and one canvas's anchors and positions.</summary>
    public UiElementHider Configure(UIType type, Vector2 min, Vector2 max, Vector2 shown, Vector2 hidden, MainCanvasType canvas = MainCanvasType.InGameCore)
    {
        UiType = type;
        // Builds a new array with the entry at the end, so calls can be chained to add one canvas
        // after another; the last call also decides MainCanvasType until enabling or a canvas
        // switch replaces it.
        UiObjectAnchorDatas = [.. UiObjectAnchorDatas, new AnchorData { uiStates = canvas, min = min, max = max, shownPosition = shown, hiddenPosition = hidden }];
        MainCanvasType = canvas;
        return this;
    }

    /// <summary>Puts the piece at the current canvas's shown position at once.</summary>
    public void MoveToDefaultPosition() => Place(shown: true);

    /// <summary>Puts the piece at the current canvas's hidden position at once.</summary>
    public void MoveToHiddenPosition() => Place(shown: false);

    /// <summary>Stores the piece's present anchors and position as the current canvas's shown place.</summary>
    public void SetCurrentTOShown() => Store(shown: true);

    /// <summary>Stores the piece's present anchors and position as the current canvas's hidden place.</summary>
    public void SetCurrentTOHidden() => Store(shown: false);

    protected override void OnEnable()
    {
        s_instances.Value.Add(this);
        Subscribe();
        // Has to come before the show below, which picks its entry by canvas; without a manager or
        // a current canvas the configured type stays.
        MainCanvasType = UIManager.Instance?.CurrentMainCanvas?.Type ?? MainCanvasType;
        SetVisibility(true);
    }

    protected override void OnDisable()
    {
        s_instances.Value.RemoveFast(this);
        Unsubscribe();
    }

    private AnchorData? CurrentEntry() => Array.Find(UiObjectAnchorDatas, entry => entry.uiStates == MainCanvasType);

    private void Place(bool shown)
    {
        // No entry for this canvas leaves the piece where it is; IsShown is not touched either
        // way.
        if (CurrentEntry() is not { } entry) return;
        var target = Target;
        target.AnchorMin = entry.min;
        target.AnchorMax = entry.max;
        target.AnchoredPosition = shown ? entry.shownPosition : entry.hiddenPosition;
    }

    private void Store(bool shown)
    {
        if (CurrentEntry() is not { } entry) return;
        var target = Target;
        // AnchorData is a class, so these writes change the entry held in the array. The anchors
        // are shared by both positions: storing a shown place also changes the anchors used when
        // hidden.
        entry.min = target.AnchorMin;
        entry.max = target.AnchorMax;
        if (shown) entry.shownPosition = target.AnchoredPosition;
        else entry.hiddenPosition = target.AnchoredPosition;
    }

    private void SlideChildX(RectTransform parent, int index, float x)
    {
        // A piece with fewer children is accepted: with one child, index 0 slides and index 1 is
        // skipped.
        if (parent.ChildCount <= index || parent.GetChild(index) is not RectTransform child) return;
        // Reads y afresh at each step, so only x is driven.
        Tween.To(() => child.AnchoredPosition.X, v => child.AnchoredPosition = new Vector2(v, child.AnchoredPosition.Y), x, AnimationDuration)
            .SetEase(AnimationEase).SetLink(GameObject);
    }

    private bool OnHomePage(PageButtonType page) => MainCanvasType == MainCanvasType.PreGame && UIManager.Instance?.ActivePageType == page;

    private void OnObjectiveAnimationFinished()
    {
        if (!IsTutorialActivated) Show();
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool animated)
    {
        // Stored first so that Show slides to the new canvas's place, not the old one's.
        MainCanvasType = type;
        Show();
    }

    private static bool IsPreLevelPopupOpen => PreLevelStartController.Instance is { isPopupActive: true };

    private void OnBaseOfferButtonsActivationRequested(bool isActive)
    {
        // An open pre-level popup turns a request to show into a hide: isActive true with the
        // popup open gives SetVisibility(false).
        if (OnHomePage(PageButtonType.Home)) SetVisibility(isActive && !IsPreLevelPopupOpen);
    }

    private void OnBoosterStarted(CurrencyType type)
    {
        // Booster5 leaves the HUD in place while it runs.
        if (type != CurrencyType.Booster5) Hide();
    }

    /// <summary>
    /// Serves both the used and the cancelled event, so either outcome brings the piece back.
    /// </summary>
    private void OnBoosterEnded(CurrencyType type) => Show();

    private void OnComplementaryBoosterStateActivated(bool isActive, bool isHideForPreBooster)
    {
        // Returns before the flag is written, so booster pieces keep their tutorial state here.
        if (isHideForPreBooster || UiType == UIType.Booster) return;
        IsTutorialActivated = isActive;
        SetVisibility(!isActive);
    }

    private void OnSettingsPopupOpened()
    {
        if (MainCanvasType == MainCanvasType.PreGame) Hide();
    }

    private void OnSettingsPopupClosed()
    {
        if (MainCanvasType == MainCanvasType.PreGame) Show();
    }

    private void OnLevel1TutorialActivated(bool isActivated)
    {
        IsTutorialActivated = isActivated;
        // Booster pieces hide with the others when the tutorial starts but are not shown at its
        // end; they wait for another event, such as the banner's.
        if (isActivated) Hide();
        else if (UiType != UIType.Booster) Show();
    }

    private void OnBoosterBannerVisibilityActivated(bool isActivated)
    {
        if (UiType != UIType.Booster) return;
        // Must precede SetVisibility: with the flag still true, the guard there would refuse the
        // show that lifts it.
        IsBoostersForcedHide = !isActivated;
        SetVisibility(isActivated);
    }

    private void OnDailyDeliveryActivated(bool isActive) => SetVisibility(!isActive);

    private void OnPageOpened(PageButtonType page)
    {
        if (MainCanvasType != MainCanvasType.PreGame) return;
        switch (page)
        {
            case PageButtonType.Shop or PageButtonType.Journey:
                // Types not named here, such as Booster or LevelProgress, stay as they are.
                if (UiType is UIType.Coin or UIType.BottomMenuBar) Show();
                else if (UiType is UIType.Settings or UIType.Profile) Hide();
                break;
            case PageButtonType.Home:
                // With the popup open every type hides, the bottom menu bar included; otherwise
                // that bar is left alone.
                if (IsPreLevelPopupOpen) Hide();
                else if (UiType is UIType.Settings or UIType.Coin or UIType.Profile) Show();
                break;
        }
    }

    private void Subscribe()
    {
        // Keeps a repeated call from adding each handler twice, which would run it twice per
        // event.
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnObjectiveAnimationFinished += OnObjectiveAnimationFinished;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnBaseOfferButtonsActivationRequested += OnBaseOfferButtonsActivationRequested;
        EventManager.OnBoosterStarted += OnBoosterStarted;
        EventManager.OnBoosterUsed += OnBoosterEnded;
        EventManager.OnBoosterCancelled += OnBoosterEnded;
        EventManager.OnComplementaryBoosterStateActivated += OnComplementaryBoosterStateActivated;
        EventManager.OnSettingsPopupOpened += OnSettingsPopupOpened;
        EventManager.OnSettingsPopupClosed += OnSettingsPopupClosed;
        EventManager.OnLevel1TutorialActivated += OnLevel1TutorialActivated;
        EventManager.OnBoosterBannerVisibilityActivated += OnBoosterBannerVisibilityActivated;
        EventManager.OnDailyDeliveryActivated += OnDailyDeliveryActivated;
        _pageSource = UIManager.Instance;
        if (_pageSource is not null) _pageSource.OnPageOpened += OnPageOpened;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        // The events are static and would go on calling a disabled hider, so each subscription
        // above needs its counterpart here.
        EventManager.OnObjectiveAnimationFinished -= OnObjectiveAnimationFinished;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnBaseOfferButtonsActivationRequested -= OnBaseOfferButtonsActivationRequested;
        EventManager.OnBoosterStarted -= OnBoosterStarted;
        EventManager.OnBoosterUsed -= OnBoosterEnded;
        EventManager.OnBoosterCancelled -= OnBoosterEnded;
        EventManager.OnComplementaryBoosterStateActivated -= OnComplementaryBoosterStateActivated;
        EventManager.OnSettingsPopupOpened -= OnSettingsPopupOpened;
        EventManager.OnSettingsPopupClosed -= OnSettingsPopupClosed;
        EventManager.OnLevel1TutorialActivated -= OnLevel1TutorialActivated;
        EventManager.OnBoosterBannerVisibilityActivated -= OnBoosterBannerVisibilityActivated;
        EventManager.OnDailyDeliveryActivated -= OnDailyDeliveryActivated;
        if (_pageSource is not null) _pageSource.OnPageOpened -= OnPageOpened;
        _pageSource = null;
    }

    /// <summary>Where the piece sits on one main canvas: its anchors and its shown and hidden positions.</summary>
    public sealed class AnchorData
    {
        /// <summary>
        /// The canvas this entry belongs to, compared for equality with the hider's MainCanvasType.
        /// </summary>
        public MainCanvasType uiStates;
        public Vector2 min;
        public Vector2 max;
        public Vector2 hiddenPosition;
        public Vector2 shownPosition;
    }
}
