using VoxelVolley.Engine;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// A home-screen side button that owns a popup (a canvas group fading in and out over 0.2 s): pressing the button
/// opens the popup unless another offer popup is up, and while a popup is up the side-button columns slide away.
/// It can take part in a run of triggered offers, and then lifts its popup above the level screen when the run
/// happens during a level. The features' side buttons (the race, the season pass, the offers) derive from it.
/// </summary>
public abstract class BaseOfferButton : Behaviour, ITriggeredOffer
{
    public const float FadeDuration = 0.2f;

    private bool _subscribed;
    private bool _registered;
    private bool _buttonBound;
    private Sequence? _canvasFadeTween;
    private Action<bool>? _onTriggeredPopupClosed;
    private Transform? _triggeredPopupParent;

    /// <summary>The home-screen button.</summary>
    public Button? offerButton { get; set; }

    /// <summary>The button's rectangle: placed into a side column and shown or hidden as a whole.</summary>
    public RectTransform? offerButtonRect { get; set; }

    /// <summary>The popup.</summary>
    public CanvasGroup? canvasGroup { get; set; }

    /// <summary>The popup's object is inactive whenever the popup is hidden.</summary>
    public bool deactivateCanvasGroupOnHide { get; set; }

    /// <summary>The popup is shown.</summary>
    public bool IsVisible { get; set; }

    /// <summary>A triggered run waits for this popup to close.</summary>
    public bool IsShownForTrigger => _onTriggeredPopupClosed is not null;

    /// <summary>Some offer popup is shown, as the last <see cref="EventManager.OnAnyPopupUpdate"/> said.</summary>
    protected bool isAnyPopupVisible { get; private set; }

    /// <summary>Handed to the triggered run's callback when this popup closes: true ends the run.</summary>
    protected bool endsSequence { get; set; }

    /// <summary>Not eligible unless a kind says so.</summary>
    public virtual bool IsTriggeredOfferEligible(OfferTrigger trigger) => false;

    public virtual MetaScreenType TriggeredOfferOrder => 0;

    /// <summary>The button's press: shows the popup unless another offer popup is up, or when forced.</summary>
    public void OpenPopup(bool forceToOpen = false)
    {
        if (forceToOpen || !isAnyPopupVisible) ShowPopup();
    }

    /// <summary>
    /// Shows the popup for a run of triggered offers; <paramref name="onClosed"/> is called once, as it closes.
    /// During a level the popup is moved above the level screen until it has faded out.
    /// </summary>
    public void ShowForTrigger(OfferTrigger trigger, Action<bool> onClosed)
    {
        _onTriggeredPopupClosed = onClosed ?? throw new ArgumentNullException(nameof(onClosed));
        endsSequence = false;
        if (UIManager.Instance?.CurrentMainCanvas is not { Type: MainCanvasType.PreGame } && canvasGroup is { } group && PopupManager.Instance is { } popups)
        {
            _triggeredPopupParent = group.Transform.Parent;
            group.Transform.SetParent(popups.Transform, worldPositionStays: false);
        }

        ShowPopup();
    }

    /// <summary>Fades the popup in (input blocked meanwhile) and tells the other offer buttons and the columns.</summary>
    public virtual void ShowPopup()
    {
        IsVisible = true;
        if (canvasGroup is { } group)
        {
            if (deactivateCanvasGroupOnHide) group.GameObject.SetActive(true);
            group.Alpha = 0f;
            group.BlocksRaycasts = true;
            _canvasFadeTween?.Kill();
            _canvasFadeTween = Tween.Sequence()
                .Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeDuration))
                .AppendCallback(OnPopupOpenedAction)
                .SetUpdate(true)
                .SetLink(GameObject)
                .BlockInputDuringAnimation();
        }

        EventManager.OnBaseOfferShown.Raise(true);
        EventManager.OnAnyPopupUpdate.Raise(true);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
    }

    /// <summary>
    /// Fades the popup out (nothing when it is not shown), puts a lifted popup back after the fade, and calls a
    /// waiting triggered run back at once.
    /// </summary>
    public virtual void ClosePopup()
    {
        if (!IsVisible) return;
        IsVisible = false;
        HidePopup();
        if (canvasGroup is { } group)
        {
            group.BlocksRaycasts = false;
            _canvasFadeTween?.Kill();
            _canvasFadeTween = Tween.Sequence()
                .Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeDuration))
                .AppendCallback(() =>
                {
                    if (deactivateCanvasGroupOnHide && !IsVisible) group.GameObject.SetActive(false);
                    if (_triggeredPopupParent is null) return;
                    group.Transform.SetParent(_triggeredPopupParent, worldPositionStays: false);
                    _triggeredPopupParent = null;
                })
                .SetUpdate(true)
                .SetLink(GameObject)
                .BlockInputDuringAnimation();
        }

        EventManager.OnBaseOfferShown.Raise(false);
        EventManager.OnAnyPopupUpdate.Raise(false);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        var closed = _onTriggeredPopupClosed;
        _onTriggeredPopupClosed = null;
        closed?.Invoke(endsSequence);
    }

    /// <summary>Runs when the popup has faded in.</summary>
    protected virtual void OnPopupOpenedAction()
    {
    }

    /// <summary>Runs as the popup starts to close.</summary>
    protected virtual void HidePopup()
    {
    }

    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            EventManager.OnAnyPopupUpdate += OnAnyPopupUpdate;
        }

        if (_registered) return;
        _registered = true;
        TriggeredOfferPresenter.Register(this);
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _subscribed = false;
            EventManager.OnAnyPopupUpdate -= OnAnyPopupUpdate;
        }

        if (!_registered) return;
        _registered = false;
        TriggeredOfferPresenter.Unregister(this);
    }

    protected override void Start()
    {
        if (!_buttonBound && offerButton is not null)
        {
            _buttonBound = true;
            offerButton.OnClick.AddListener(() => OpenPopup());
        }

        if (deactivateCanvasGroupOnHide && !IsVisible) canvasGroup?.GameObject.SetActive(false);
    }

    private void OnAnyPopupUpdate(bool visible) => isAnyPopupVisible = visible;
}
