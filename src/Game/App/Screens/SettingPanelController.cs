using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The settings popup of the level screen, opened from the HUD's gear: the sound, music and vibration switches, a
/// continue button, and a button that retries the level ("Retry" below the home-screen level) or asks to leave it
/// ("Quit" from it on, through the exit confirmation). The gear does not open it while the win sequence plays.
/// </summary>
public sealed class SettingPanelController : Behaviour
{
    public const string RetryText = "Retry";
    public const string QuitText = "Quit";

    /// <summary>The label of the button that ends the game (saving first, as every quit does).</summary>
    public const string QuitGameText = "EXIT GAME";

    private bool _subscribed;

    public PopupController? popupController { get; set; }

    public RectTransform? popup { get; set; }

    public Button? settingsButton { get; set; }

    public Button? homeButton { get; set; }

    public Text? homeButtonText { get; set; }

    public Button? hideButton { get; set; }

    public Button? continueButton { get; set; }

    public Button? quitGameButton { get; set; }

    public GameObject? inGameButtons { get; set; }

    public bool IsOpen => popupController is not null && PopupManager.Instance?.IsInQueue(popupController) == true;

    public void Show()
    {
        if (settingsButton is { Interactable: false } || popupController is null) return;
        popupController.Show();
        if (homeButtonText is not null) homeButtonText.Value = GameManager.IsMainMenuActive ? QuitText : RetryText;
        var sequence = Tween.Sequence().AppendInterval(0.1f).AppendCallback(static () =>
        {
            AudioManager.Instance?.PlaySfx(SoundType.PopupSliding);
            EventManager.OnSettingsPopupOpened.Raise();
        });
        if (popup is not null)
        {
            popup.AnchoredPosition = ScreenMotion.Below;
            sequence.Append(popup.SlideTo(System.Numerics.Vector2.Zero, 0.3f, Ease.InOutBack));
        }

        sequence.SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    public void Hide()
    {
        AudioManager.Instance?.PlaySfx(SoundType.PopupSliding);
        EventManager.OnSettingsPopupClosed.Raise();
        SlideAway(0.3f, () => popupController?.Hide());
    }

    /// <summary>Below the home-screen level the level restarts; from it on the exit confirmation takes over.</summary>
    public void OnHomeButtonClicked()
    {
        if (!GameManager.IsMainMenuActive)
        {
            popupController?.Hide();
            EventManager.OnTryLevelRetried.Raise();
            return;
        }

        if (UIManager.Instance?.ExitLevelConfirmationPopup is not { } confirmation)
        {
            Log.Error("There is no exit confirmation to leave the level with.", this);
            return;
        }

        confirmation.Show();
        SlideAway(0.4f, () =>
        {
            popupController?.Hide();
            // The confirmation shows without a fade, straight after the slide.
            if (popupController?.CanvasGroup is { } own) Tween.Complete(own);
            if (confirmation.CanvasGroup is { } next) Tween.Complete(next);
        });
    }

    protected override void Awake()
    {
        _subscribed = true;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnWinSequenceStarted += OnWinSequenceStarted;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
    }

    protected override void Start()
    {
        settingsButton?.OnClick.AddListener(Show);
        hideButton?.OnClick.AddListener(Hide);
        continueButton?.OnClick.AddListener(Hide);
        homeButton?.OnClick.AddListener(OnHomeButtonClicked);
        quitGameButton?.OnClick.AddListener(Application.Quit);
        if (UIManager.Instance?.CurrentMainCanvas is { } canvas) OnMainCanvasChangeHalfway(canvas.Type, false);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnWinSequenceStarted -= OnWinSequenceStarted;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
    }

    private void SlideAway(float duration, Action then)
    {
        var sequence = Tween.Sequence();
        if (popup is not null) sequence.Append(popup.SlideTo(ScreenMotion.Above, duration, Ease.InOutBack));
        sequence.AppendCallback(then).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool playAnimation) => inGameButtons?.SetActive(type == MainCanvasType.InGameCore);

    private void OnWinSequenceStarted()
    {
        if (settingsButton is not null) settingsButton.Interactable = false;
    }

    private void OnLevelSucceeded()
    {
        if (settingsButton is not null) settingsButton.Interactable = true;
    }
}
