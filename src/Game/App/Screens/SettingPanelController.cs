using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The settings popup of the level screen, opened from the HUD's gear: the sound, music and vibration switches, a
/// continue button, a button that retries the level ("Retry" below the home-screen level) or asks to leave it
/// ("Quit" from it on, through the exit confirmation), the build's version, and while the game server is signed in
/// the player's id and the support form's button. From level 30 a second page holds the win-sequence switch. The
/// account can be deleted from here, after a warning and the typed phrase. The gear does not open it while the win
/// sequence plays.
/// </summary>
public sealed class SettingPanelController : Behaviour
{
    public const string RetryText = "Retry";
    public const string QuitText = "Quit";

    /// <summary>The label of the button that ends the game (saving first, as every quit does).</summary>
    public const string QuitGameText = "EXIT GAME";

    public const string SettingsTitle = "SETTINGS";
    public const string PersonalizeTitle = "PERSONALIZE";

    public const string DeleteWarningTitle = "Warning";
    public const string DeleteWarningMessage = "Your data will be deleted permanently on all connected devices. All your progress and purchases will be lost.\n\nThis operation cannot be undone. Do you wish to continue?";
    public const string DeleteWarningButton = "Delete Account";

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

    /// <summary>Opens the support form; the form binds it.</summary>
    public Button? contactUsButton { get; set; }

    public Button? deleteAccountButton { get; set; }

    public DeleteAccountConfirmationPopup? deleteAccountConfirmationPopup { get; set; }

    public Text? gameVersionText { get; set; }

    public Text? nakamaUserIDText { get; set; }

    public VersionDataSo versionData { get; set; } = VersionDataSo.Current;

    public Button? personalizeButton { get; set; }

    public Button? backButton { get; set; }

    public Text? headerText { get; set; }

    public RectTransform? personalizeArea { get; set; }

    public GameObject[] settingsPageObjects { get; set; } = [];

    public GameObject[] personalizePageObjects { get; set; } = [];

    /// <summary>Whether each settings-page object showed when the personalise page opened.</summary>
    public bool[] settingsPageActiveStates { get; private set; } = [];

    public bool isPersonalizePageShown { get; private set; }

    /// <summary>The "v1.2.0 (abc1234)" line of a build.</summary>
    public static string VersionLine(VersionDataSo version) => "v" + version.versionCode + " (" + version.buildNumber + ")";

    public bool IsOpen => popupController is not null && PopupManager.Instance?.IsInQueue(popupController) == true;

    public void Show()
    {
        if (settingsButton is { Interactable: false } || popupController is null) return;
        if (isPersonalizePageShown) ShowSettingsPage();
        var online = HiroController.Instance is { Nakama.IsInitialized: true };
        if (nakamaUserIDText is not null)
        {
            nakamaUserIDText.Value = "ID: " + HiroController.Instance?.UserID;
            nakamaUserIDText.GameObject.SetActive(online);
        }

        contactUsButton?.GameObject.SetActive(online);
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

    /// <summary>The second page: the settings page's objects step aside (their visibility kept for the way back).</summary>
    public void ShowPersonalizePage()
    {
        settingsPageActiveStates = settingsPageObjects.Select(page => page.ActiveSelf).ToArray();
        foreach (var item in settingsPageObjects) item.SetActive(false);
        foreach (var item in personalizePageObjects) item.SetActive(true);
        headerText.SetValue(PersonalizeTitle);
        isPersonalizePageShown = true;
    }

    public void ShowSettingsPage()
    {
        foreach (var item in personalizePageObjects) item.SetActive(false);
        for (var i = 0; i < settingsPageObjects.Length; i++) settingsPageObjects[i].SetActive(i >= settingsPageActiveStates.Length || settingsPageActiveStates[i]);
        headerText.SetValue(SettingsTitle);
        isPersonalizePageShown = false;
    }

    /// <summary>Starts <see cref="OnDeleteAccountButtonClickedAsync"/> without waiting.</summary>
    public void OnDeleteAccountButtonClicked() => HiroController.RunDetached(OnDeleteAccountButtonClickedAsync);

    /// <summary>Account deletion asks twice, the warning and then the typed phrase; only both lead to the deletion.</summary>
    public async Task OnDeleteAccountButtonClickedAsync()
    {
        var dialog = GenericDialog.Instance ?? throw new InvalidOperationException("The game has no dialog service.");
        if (!await dialog.ShowWithOKCancelButtonsAsync(DeleteWarningTitle, DeleteWarningMessage, DeleteWarningButton)) return;
        if (deleteAccountConfirmationPopup is null || !await deleteAccountConfirmationPopup.ShowAsync()) return;
        if (HiroController.Instance is { } session) HiroController.RunDetached(session.DeleteAccountAsync);
        else await dialog.ShowAsync(HiroController.NoConnectionTitle, HiroController.NoConnectionMessage, HiroController.NoConnectionButton);
    }

    protected override void Awake()
    {
        if (gameVersionText is not null) gameVersionText.Value = VersionLine(versionData);
        foreach (var item in personalizePageObjects) item.SetActive(false);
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
        personalizeButton?.OnClick.AddListener(ShowPersonalizePage);
        backButton?.OnClick.AddListener(ShowSettingsPage);
        deleteAccountButton?.OnClick.AddListener(OnDeleteAccountButtonClicked);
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

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool playAnimation)
    {
        var level = type == MainCanvasType.InGameCore;
        inGameButtons?.SetActive(level);
        personalizeButton?.GameObject.SetActive(level && LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.FirstPersonalizeButtonLevel);
        if (settingsButton?.TargetGraphic is { } gear) gear.SetOpacity(level ? 1f : 0f);
    }

    private void OnWinSequenceStarted()
    {
        if (settingsButton is not null) settingsButton.Interactable = false;
    }

    private void OnLevelSucceeded()
    {
        if (settingsButton is not null) settingsButton.Interactable = true;
    }
}
