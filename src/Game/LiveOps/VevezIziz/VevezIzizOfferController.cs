/*
 * Drives the popup that begins the race's flow: a request event fills the panel from the shared
 * race state, then the canvas group is shown. The start button passes on to registration by
 * raising another event, while the close button ends the flow and switches the base offer buttons
 * back on; both leave through the same hide step. The request handler is attached only between
 * enabling and disabling, and the button listeners are added once.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>
/// The race's offer: before a run it invites the player to register (with the entry reward when this cycle's is
/// still to come); after a failed run it says when the next run opens, and offers no start. Shown only once the
/// connectivity probe has found the internet.
/// </summary>
public sealed class VevezIzizOfferController : Behaviour
{
    public const string StartedText = "Vevez Iziz has started!\nBeat 7 levels to complete the challenge!";
    public const string FailedText = "You failed the challenge.\nNext Vevez Iziz will start in:";

    private bool _subscribed;
    private bool _bound;
    /// <summary>
    /// Holds the latest preview animation, opening or closing, so that the next press can tell
    /// whether one is still running.
    /// </summary>
    private Sequence? _previewSequence;

    public CanvasGroup? popupCanvasGroup { get; set; }

    /// <summary>The full-screen backdrop that catches taps while the popup is up.</summary>
    public Image? backgroundImage { get; set; }

    public Image? offerBackgroundImage { get; set; }

    public GameObject? entryRewardPanel { get; set; }

    public GameObject? startButtonGameobject { get; set; }

    public RectTransform? playButtonTextTransform { get; set; }

    public RectTransform? grandPrizePreviewPanel { get; set; }

    public RectTransform? timerPanel { get; set; }

    public Sprite? defaultBackgroundPanelSprite { get; set; }

    public Sprite? failBackgroundPanelSprite { get; set; }

    public Text? infoText { get; set; }

    public Button? closeButton { get; set; }

    public Button? grandPrizeButton { get; set; }

    /// <summary>
    /// False without a canvas group; during a fade-out it stays true until alpha reaches 0 or the
    /// object is switched off.
    /// </summary>
    public bool IsShown => popupCanvasGroup is { GameObject.ActiveSelf: true } group && group.Alpha > 0f;

    public void OnVevezIzizOfferPopupRequestedHandler()
    {
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
        switch (VevezIzizController.VevezIzizCurrentState)
        {
            case VevezIzizState.None:
                infoText.SetValue(StartedText);
                var reward = VevezIzizController.VevezIzizIsEntryRewardReady;
                entryRewardPanel?.SetActive(reward);
                // With the reward panel up, the text's right edge is pulled in by 220 instead of
                // 100, leaving 120 more units free beside it.
                playButtonTextTransform?.SetOffsetMaxX(reward ? -220f : -100f);
                if (offerBackgroundImage is not null) offerBackgroundImage.Sprite = defaultBackgroundPanelSprite;
                startButtonGameobject?.SetActive(true);
                timerPanel?.SetAnchoredPosY(115f);
                break;
            case VevezIzizState.Failed:
                // Both cases set the same elements, because the popup is reused and would
                // otherwise keep the other case's layout.
                infoText.SetValue(FailedText);
                entryRewardPanel?.SetActive(false);
                playButtonTextTransform?.SetOffsetMaxX(-100f);
                if (offerBackgroundImage is not null) offerBackgroundImage.Sprite = failBackgroundPanelSprite;
                startButtonGameobject?.SetActive(false);
                timerPanel?.SetAnchoredPosY(-273f);
                break;
        }

        if (backgroundImage is not null) backgroundImage.RaycastTarget = true;
        if (popupCanvasGroup is not { } group) return;
        group.GameObject.SetActive(true);
        // A fade-out still running would switch the object off when it ends, so it is stopped
        // before the new fade takes the group as its target.
        Tween.Kill(group);
        group.SetVisibility(true).SetTarget(group);
    }

    /// <summary>The start button: on to the registration.</summary>
    public void Register()
    {
        // The base offer buttons stay off here, since the flow continues in the registration.
        EventManager.OnVevezIzizRegistrationPopupRequested.Raise();
        Hide();
    }

    /// <summary>The close button: the flow ends here.</summary>
    public void ClosePopup()
    {
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        Hide();
        VevezIzizController.Instance?.NotifyFlowClosed();
    }

    /// <summary>Pops the grand prize up for two seconds; a second press puts it away.</summary>
    public void ShowGrandPrizePreview()
    {
        if (grandPrizePreviewPanel is not { } panel) return;
        // Null or finished falls through to opening. A full preview runs 0.2 + 2 + 0.2 = 2.4
        // seconds; a press at 1 second kills it and shrinks the panel from its current scale.
        if (_previewSequence is { IsActive: true, IsComplete: false })
        {
            _previewSequence.Kill();
            _previewSequence = Tween.Sequence().Append(panel.ScaleTo(0f, 0.2f)).SetLink(GameObject);
            return;
        }

        panel.LocalScale = System.Numerics.Vector3.Zero;
        _previewSequence = Tween.Sequence()
            .Append(panel.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(2f)
            .Append(panel.ScaleTo(0f, 0.2f))
            .SetLink(GameObject);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnVevezIzizOfferPopupRequested += OnVevezIzizOfferPopupRequestedHandler;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnVevezIzizOfferPopupRequested -= OnVevezIzizOfferPopupRequestedHandler;
    }

    protected override void Start()
    {
        // Adding the listeners twice would run each handler twice per click.
        if (_bound) return;
        _bound = true;
        startButtonGameobject?.GetComponent<Button>()?.OnClick.AddListener(Register);
        closeButton?.OnClick.AddListener(ClosePopup);
        grandPrizeButton?.OnClick.AddListener(ShowGrandPrizePreview);
    }

    private void Hide()
    {
        // Taps pass the backdrop at once, while the object itself stays active until the fade has
        // ended.
        if (backgroundImage is not null) backgroundImage.RaycastTarget = false;
        if (popupCanvasGroup is not { } group) return;
        Tween.Kill(group);
        group.SetVisibility(false, () => group.GameObject.SetActive(false)).SetTarget(group);
    }
}
