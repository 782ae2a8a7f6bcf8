using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Connectivity;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>
/// The race's side button on the home screen and its race screen: a column of eight clouds, one per number of
/// levels won, with the player and a crowd of opponents on the cloud of the run's level. After each level result
/// the screen replays it (the counters move, the survivors jump up a cloud, the knocked-out fall off the screen,
/// the old cloud sinks away) and then lets the level end go on: to the next level, the success popup, or the
/// retry, return home or quit the player chose after a loss. The button's press opens whatever fits the run.
/// </summary>
public sealed partial class VevezIzizManager : BaseOfferButton
{
    public const float OtherAvatarsMoveInterval = 0.03f;
    public const string InProgressInfoText = "Beat 7 levels to complete the challenge!";
    public const string CompletedInfoText = "Congratulations! You completed the challenge!";

    /// <summary>The race screen's panel in the failure layout: lower down and shorter.</summary>
    public const float FailedPanelPosY = -719.11f;
    public const float FailedPanelHeight = 466.12f;

    /// <summary>Where the side button stands in the home screen's left column.</summary>
    public const int SideButtonOrder = 3;

    private bool _subscribed;
    private bool _isRequestedFromPreGame = true;
    private FailPanelController.GameExitOptions _currentExitOption;
    private Sequence? _warningSequence;
    private bool _isCheckingConnection;
    private int _currentLevel;
    private int _currentPlayerCount;
    private int _targetLevel;
    private int _targetPlayerCount;
    private int _eliminatedPlayerCount;
    private int _droppingPlayerCount;
    private bool _isPlayerFailed;
    private bool _isPendingSessionContinue;
    private float _initialProgressionPopupPosY;
    private float _initialProgressionPopupHeight;
    private Routine? _replay;

    /// <summary>The race screen as a queued popup, for level ends and stored results.</summary>
    public PopupController? vevezIzizPopup { get; set; }

    public GameObject? closeButtonGameobject { get; set; }

    public GameObject? timerPanel { get; set; }

    /// <summary>The level counter and the road of clouds' header, hidden in the failure layout.</summary>
    public GameObject? progressionRoot { get; set; }

    public RectTransform? warningTextTransform { get; set; }

    /// <summary>The race screen's panel, lowered and shortened for the failure layout.</summary>
    public RectTransform? progressionPopup { get; set; }

    /// <summary>The side button's progress fill.</summary>
    public Image? backgroundFillImage { get; set; }

    public Text? infoText { get; set; }

    public Text? failInfoText { get; set; }

    public Text? currentLevelText { get; set; }

    public Text? currentPlayerCountText { get; set; }

    public UIParticleEmitter? levelTextParticle { get; set; }

    public UIParticleEmitter? playerCountTextParticle { get; set; }

    /// <summary>The crowd: the player first.</summary>
    public List<VevezIzizPlayerAvatarController> playerAvatars { get; set; } = new();

    /// <summary>Extra opponents that fall behind the crowd on the middle jumps.</summary>
    public List<VevezIzizPlayerAvatarController> dropPlayerAvatars { get; set; } = new();

    /// <summary>One cloud per number of levels won, 0 to 7.</summary>
    public List<VevezIzizCloudController> clouds { get; set; } = new();

    /// <summary>A level result is being replayed.</summary>
    public bool IsReplaying => _replay is { IsRunning: true };

    /// <summary>The connectivity probe is running.</summary>
    public bool IsCheckingConnection => _isCheckingConnection;

    /// <summary>The screen was opened from the home screen, not by a level end.</summary>
    public bool IsRequestedFromPreGame => _isRequestedFromPreGame;

    /// <summary>The first and the last jump: the fallers are the last avatars of the crowd.</summary>
    public bool EliminateFromPlayerPool => VevezIzizController.IsCrowdJump(_currentLevel);

    /// <summary>The crowd's avatars on the current cloud, counting those about to fall off its end.</summary>
    public int VisiblePlayerCountInPlayerPool =>
        Math.Min(playerAvatars.Count, VevezIzizController.VevezIzizCurrentVisiblePlayerCount + (EliminateFromPlayerPool ? _droppingPlayerCount : 0));

    /// <summary>Places the side button in the home screen's left column, then loads the run.</summary>
    public void Init()
    {
        if (offerButtonRect is not null) EventManager.OnMenuItemNeedToPositioning.Raise(offerButtonRect, MenuItemEdge.Left, SideButtonOrder);
        Refresh();
    }

    /// <summary>The side button shows unless the run is complete; the screen reloads the run.</summary>
    public void Refresh()
    {
        SetOfferButtonVisibility(VevezIzizController.VevezIzizCurrentState != VevezIzizState.Completed);
        InitializeVevezIzizSystem();
    }

    public void SetOfferButtonVisibility(bool isVisible) => (offerButtonRect?.GameObject ?? offerButton?.GameObject)?.SetActive(isVisible);

    /// <summary>
    /// The side button's press or the home screen's turn: a stored result is replayed first; otherwise, before a
    /// run, the connectivity probe decides whether the offer shows; during a run the race screen opens; after one,
    /// the offer popup says what comes next.
    /// </summary>
    public override void ShowPopup()
    {
        VevezIzizController.Instance?.NotifyFlowOpened();
        if (VevezIzizController.ShowVevezIzizProgressOnSessionStarted)
        {
            vevezIzizPopup?.Show();
            _isPendingSessionContinue = true;
            PlayProgression();
            return;
        }

        switch (VevezIzizController.VevezIzizCurrentState)
        {
            case VevezIzizState.None:
                StartConnectionProbe();
                break;
            case VevezIzizState.InProgress:
                if (canvasGroup is not null) canvasGroup.Interactable = true;
                base.ShowPopup();
                break;
            default:
                EventManager.OnVevezIzizOfferPopupRequested.Raise();
                break;
        }
    }

    /// <summary>The close button: see <see cref="CloseActionFor"/>; the flow opened from the home screen ends with it.</summary>
    public override void ClosePopup()
    {
        var action = CloseActionFor(_isRequestedFromPreGame, _isPendingSessionContinue, IsVisible, VevezIzizController.VevezIzizCurrentState, _currentExitOption);
        switch (action)
        {
            case VevezIzizCloseAction.Nothing:
                return;
            case VevezIzizCloseAction.CloseReplay:
                vevezIzizPopup?.Hide();
                _isPendingSessionContinue = false;
                VevezIzizController.Instance?.NotifyFlowClosed();
                break;
            case VevezIzizCloseAction.CloseScreen:
                base.ClosePopup();
                VevezIzizController.Instance?.NotifyFlowClosed();
                break;
            default:
                vevezIzizPopup?.Hide();
                FinishLevelExit(action);
                break;
        }

        _isRequestedFromPreGame = true;
    }

    /// <summary>
    /// What the close button does: opened from the home screen it ends the replay of a stored result or closes
    /// the screen (and nothing when neither is open); opened by a level end it goes on to the next level after a
    /// win (the run in progress or just completed), or with the retry, return home or quit held back after a loss.
    /// </summary>
    public static VevezIzizCloseAction CloseActionFor(bool isRequestedFromPreGame, bool isReplayingStoredResult, bool isScreenOpen, VevezIzizState state, FailPanelController.GameExitOptions exitOption)
    {
        if (isRequestedFromPreGame)
        {
            if (isReplayingStoredResult) return VevezIzizCloseAction.CloseReplay;
            return isScreenOpen ? VevezIzizCloseAction.CloseScreen : VevezIzizCloseAction.Nothing;
        }

        if (state is VevezIzizState.InProgress or VevezIzizState.Completed) return VevezIzizCloseAction.NextLevel;
        return exitOption switch
        {
            FailPanelController.GameExitOptions.ReturnToPreGame => VevezIzizCloseAction.ReturnToPreGame,
            FailPanelController.GameExitOptions.Retry => VevezIzizCloseAction.RetryLevel,
            _ => VevezIzizCloseAction.QuitLevel,
        };
    }

    /// <summary>A level end asks for the screen: from the home screen as the button would, else to replay the result now.</summary>
    public void OnVevezIzizProgressionPopupRequestedHandler(bool isRequestedFromPreGame, FailPanelController.GameExitOptions exitOption)
    {
        _isRequestedFromPreGame = isRequestedFromPreGame;
        _currentExitOption = exitOption;
        if (isRequestedFromPreGame)
        {
            ShowPopup();
            return;
        }

        vevezIzizPopup?.Show();
        PlayProgression();
    }

    /// <summary>The level result: applied to the run, and the working copy set up to replay it.</summary>
    public void OnVevezIzizProgressionUpdatedHandler(bool isLevelWin, LevelDifficulty difficulty)
    {
        if (VevezIzizController.ApplyLevelResult(isLevelWin, difficulty, dropPlayerAvatars.Count) is not { } result) return;
        _currentLevel = result.FromLevel;
        _currentPlayerCount = result.FromPlayerCount;
        _targetLevel = result.ToLevel;
        _targetPlayerCount = result.SurvivorCount;
        _eliminatedPlayerCount = result.EliminatedCount;
        _droppingPlayerCount = result.DroppingCount;
        _isPlayerFailed = !result.IsWin;
    }

    /// <summary>"No internet" pops up for a second.</summary>
    public void ShowNoInternetWarning()
    {
        _warningSequence?.Kill();
        if (warningTextTransform is not { } warning) return;
        warning.GameObject.SetActive(true);
        warning.LocalScale = System.Numerics.Vector3.Zero;
        _warningSequence = Tween.Sequence()
            .Append(warning.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(1f)
            .Append(warning.ScaleTo(0f, 0.2f))
            .SetLink(GameObject);
    }

    /// <summary>The side button fills by the levels won.</summary>
    public void UpdateOfferButtonBackgroundImage()
    {
        if (backgroundFillImage is not null) backgroundFillImage.FillAmount = Math.Clamp(_currentLevel / (float)VevezIzizController.TotalLevelCount, 0f, 1f);
    }

    protected override void Awake()
    {
        if (progressionPopup is null) return;
        _initialProgressionPopupPosY = progressionPopup.AnchoredPosition.Y;
        _initialProgressionPopupHeight = progressionPopup.SizeDelta.Y;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnVevezIzizProgressionUpdated += OnVevezIzizProgressionUpdatedHandler;
        EventManager.OnVevezIzizProgressionPopupRequested += OnVevezIzizProgressionPopupRequestedHandler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_subscribed)
        {
            _subscribed = false;
            EventManager.OnVevezIzizProgressionUpdated -= OnVevezIzizProgressionUpdatedHandler;
            EventManager.OnVevezIzizProgressionPopupRequested -= OnVevezIzizProgressionPopupRequestedHandler;
        }

        if (!_isCheckingConnection) return;
        _isCheckingConnection = false;
        VevezIzizController.Instance?.NotifyFlowClosed();
    }

    protected override void Start()
    {
        base.Start();
        closeButtonGameobject?.GetComponent<Button>()?.OnClick.AddListener(ClosePopup);
    }

    /// <summary>A level end's screen closes: the level flow goes on as <paramref name="action"/> says.</summary>
    private static void FinishLevelExit(VevezIzizCloseAction action)
    {
        switch (action)
        {
            case VevezIzizCloseAction.NextLevel:
                if (GameManager.Instance is { } game) game.OnLevelCompleted();
                else VevezIzizController.LogError("There is no game manager to move on to the next level.");
                break;
            case VevezIzizCloseAction.ReturnToPreGame:
                EventManager.OnReturnToPreGame.Raise();
                break;
            case VevezIzizCloseAction.RetryLevel:
                EventManager.OnTryLevelRetried.Raise();
                break;
            default:
                // The game manager answers a quit by leaving the level for the home screen.
                EventManager.OnQuitLevel.Raise();
                break;
        }
    }

    private void StartConnectionProbe()
    {
        if (_isCheckingConnection) return;
        _isCheckingConnection = true;
        StartRoutine(CheckConnection());
    }

    private System.Collections.IEnumerator CheckConnection()
    {
        var look = ConnectivityProbe().IsOnlineAsync();
        yield return look;
        if (!_isCheckingConnection) yield break;
        _isCheckingConnection = false;
        if (look.IsCompletedSuccessfully && look.Result)
        {
            EventManager.OnVevezIzizOfferPopupRequested.Raise();
            yield break;
        }

        ShowNoInternetWarning();
        VevezIzizController.Instance?.NotifyFlowClosed();
    }

    private static IConnectivityProbe ConnectivityProbe() => PlatformServices.Require<IConnectivityProbe>();

    private static string Counter(int value, int total) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, total);
}
