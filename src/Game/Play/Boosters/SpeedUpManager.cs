using System.Collections;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The speed-up, the timed switch on the level screen: while it is pressed the board's idle spin, the blasters'
/// fire rate and the bullets' speed run faster by the remote ratios (never below 1), and a saved bank of time (30
/// minutes at first) runs down one second per unpaused second. The first visit of the level screen from the
/// unlock level switches it on; afterwards the player's choice comes back at each level screen. It goes off,
/// without touching that choice, at the win sequence, at the level's end and on the home screen. With the bank
/// empty a tap asks for the offer instead.
/// </summary>
public sealed class SpeedUpManager : SingletonBehaviour<SpeedUpManager>
{
    /// <summary>The bank a new player starts with.</summary>
    public const int InitialRemainingSeconds = 1800;

    private static readonly SavedInt s_remainingTime = new("SpeedUpRemainingTimeInSeconds", InitialRemainingSeconds);
    private static readonly SavedBool s_isFirstTimeUsage = new("IsFirstTimeUsageOfSpeedUp", true);
    private static readonly SavedBool s_wasActiveOnLastSession = new("WasSpeedUpActiveOnLastSession", false);

    private Routine? _timeRefreshRoutine;
    private bool _subscribed;

    /// <summary>The switch; its click is <see cref="OnSpeedUpButtonClicked"/>.</summary>
    public Button? speedUpButton;

    /// <summary>The switch's background.</summary>
    public Image? speedUpButtonImage;

    /// <summary>The background of the time panel.</summary>
    public Image? speedUpButtonTimerImage;

    /// <summary>Shows the remaining time while the switch is on.</summary>
    public GameObject? remainingTimePanel;

    public Text? remainingTimeText;

    /// <summary>The switch's background while off.</summary>
    public Sprite? speedUpButtonInactiveSprite;

    public SpeedUpButtonState CurrentButtonState { get; private set; } = SpeedUpButtonState.Unpressed;

    /// <summary>True while the switch is pressed.</summary>
    public bool IsSpeedUpActive => CurrentButtonState == SpeedUpButtonState.Pressed;

    /// <summary>Multiplies the board's idle spin; 1 exactly while the switch is off.</summary>
    public float GeneralSpeedUpMultiplier { get; private set; } = 1f;

    /// <summary>Divides the wait between shots and multiplies the bullets' flight; 1 exactly while the switch is off.</summary>
    public float BlasterSpeedUpMultiplier { get; private set; } = 1f;

    /// <summary>The multipliers of the running game's speed-up; 1 when there is no speed-up manager.</summary>
    public static float CurrentBlasterMultiplier => Instance?.BlasterSpeedUpMultiplier ?? 1f;

    /// <inheritdoc cref="CurrentBlasterMultiplier"/>
    public static float CurrentGeneralMultiplier => Instance?.GeneralSpeedUpMultiplier ?? 1f;

    /// <summary>The saved bank of speed-up time; setting it saves it and refreshes the time text.</summary>
    public int RemainingTimeInSeconds
    {
        get => s_remainingTime.Value;
        set
        {
            s_remainingTime.Value = value;
            SetTime();
        }
    }

    /// <summary>The speed-up has never been switched on by the first visit.</summary>
    public static bool IsFirstTimeUsageOfSpeedUp
    {
        get => s_isFirstTimeUsage.Value;
        set => s_isFirstTimeUsage.Value = value;
    }

    /// <summary>The player's choice: the switch was left on.</summary>
    public static bool WasSpeedUpActiveOnLastSession
    {
        get => s_wasActiveOnLastSession.Value;
        set => s_wasActiveOnLastSession.Value = value;
    }

    private static SatoriSpeedUpConfigFlag? Config => RemoteConfigManager.Instance?.SpeedUpConfig;

    /// <summary>Whole minutes (past 59 too) and two-digit seconds: 1800 reads "30m:00s", 3661 "61m:01s"; nothing below 0.</summary>
    public static string FormatTime(int seconds)
    {
        var total = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}m:{1:00}s", total / 60, total % 60);
    }

    /// <summary>The tap: with the bank empty the offer is asked for and nothing changes; otherwise the switch flips, saved.</summary>
    public void OnSpeedUpButtonClicked()
    {
        if (RemainingTimeInSeconds <= 0)
        {
            EventManager.OnSpeedUpOfferRequested.Raise();
            return;
        }

        ChangeButtonState(IsSpeedUpActive ? SpeedUpButtonState.Unpressed : SpeedUpButtonState.Pressed, true);
    }

    /// <summary>Adds bought or earned time to the bank and switches on, saved.</summary>
    public void AddTimeAndActivate(int seconds)
    {
        RemainingTimeInSeconds += seconds;
        ChangeButtonState(SpeedUpButtonState.Pressed, true);
    }

    /// <summary>
    /// Switches to <paramref name="newState"/> (nothing, and nothing saved, when it is the state already); with
    /// <paramref name="saveState"/> the choice is remembered. On: the multipliers from the remote ratios, the time
    /// panel and the countdown. Off: the multipliers back to 1, the panel hidden, the countdown stopped.
    /// </summary>
    public void ChangeButtonState(SpeedUpButtonState newState, bool saveState)
    {
        if (newState == CurrentButtonState) return;
        if (saveState) WasSpeedUpActiveOnLastSession = newState == SpeedUpButtonState.Pressed;
        CurrentButtonState = newState;
        if (newState == SpeedUpButtonState.Pressed)
        {
            SetButtonSprite(true);
            GeneralSpeedUpMultiplier = Math.Max(1f, Config?.generalSpeedUpRatio ?? 1f);
            BlasterSpeedUpMultiplier = Math.Max(1f, Config?.blasterSpeedUpRatio ?? 1f);
            remainingTimePanel?.SetActive(true);
            if (_timeRefreshRoutine is not { IsRunning: true }) _timeRefreshRoutine = StartRoutine(TimeRefreshRoutine());
            return;
        }

        SetButtonSprite(false);
        GeneralSpeedUpMultiplier = 1f;
        BlasterSpeedUpMultiplier = 1f;
        remainingTimePanel?.SetActive(false);
        StopRoutine(_timeRefreshRoutine);
        _timeRefreshRoutine = null;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        EventManager.OnLevelSucceeded += SwitchOffForLevelEnd;
        EventManager.OnLevelFailed += SwitchOffForLevelEnd;
        EventManager.OnTryLevelRetried += SwitchOffForLevelEnd;
        EventManager.OnWinSequenceStarted += OnWinSequenceStarted;
        speedUpButton?.OnClick.AddListener(OnSpeedUpButtonClicked);
        remainingTimePanel?.SetActive(false);
    }

    protected override void Start()
    {
        SetTime();
        OnMainCanvasChangeHalfway(AudioManager.Instance?.CurrentMainCanvas ?? MainCanvasType.InGameCore, false);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
        EventManager.OnLevelSucceeded -= SwitchOffForLevelEnd;
        EventManager.OnLevelFailed -= SwitchOffForLevelEnd;
        EventManager.OnTryLevelRetried -= SwitchOffForLevelEnd;
        EventManager.OnWinSequenceStarted -= OnWinSequenceStarted;
    }

    private static bool IsUnlocked => LevelManager.LevelNumber.Value >= (Config?.enabledLevel ?? int.MaxValue);

    /// <summary>Halfway through a screen change: the level screen shows the switch and brings back the saved choice; the home screen switches off.</summary>
    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool playAnimation)
    {
        if (!IsUnlocked)
        {
            speedUpButton?.GameObject.SetActive(false);
            return;
        }

        if (type == MainCanvasType.InGameCore)
        {
            ApplyTheme();
            if (speedUpButton is not null)
            {
                speedUpButton.GameObject.SetActive(true);
                speedUpButton.Interactable = true;
            }

            if (!IsFirstTimeUsageOfSpeedUp)
            {
                if (WasSpeedUpActiveOnLastSession) ChangeButtonState(SpeedUpButtonState.Pressed, true);
                SetButtonSprite(IsSpeedUpActive);
            }

            return;
        }

        ChangeButtonState(SpeedUpButtonState.Unpressed, false);
        speedUpButton?.GameObject.SetActive(false);
        remainingTimePanel?.SetActive(false);
    }

    /// <summary>The first arrival on the level screen from the unlock level gives the player the bank switched on.</summary>
    private void OnMainCanvasChangeEnded(MainCanvasType type, bool playAnimation)
    {
        if (type != MainCanvasType.InGameCore || !IsUnlocked || !IsFirstTimeUsageOfSpeedUp) return;
        IsFirstTimeUsageOfSpeedUp = false;
        ChangeButtonState(SpeedUpButtonState.Pressed, true);
        SetButtonSprite(true);
    }

    private void SwitchOffForLevelEnd() => ChangeButtonState(SpeedUpButtonState.Unpressed, false);

    private void OnWinSequenceStarted()
    {
        ChangeButtonState(SpeedUpButtonState.Unpressed, false);
        if (speedUpButton is not null) speedUpButton.Interactable = false;
    }

    /// <summary>One second of game time per tick, counted only while the level is not paused at that moment; an empty bank switches off, saved.</summary>
    private IEnumerator TimeRefreshRoutine()
    {
        SetTime();
        while (IsSpeedUpActive && RemainingTimeInSeconds > 0)
        {
            yield return BetterWaitForSeconds.Wait(1f);
            if (LevelStateManager.Instance is not { IsPaused: true }) RemainingTimeInSeconds -= 1;
        }

        _timeRefreshRoutine = null;
        if (IsSpeedUpActive) ChangeButtonState(SpeedUpButtonState.Unpressed, true);
    }

    private void SetTime() => remainingTimeText.SetValue(FormatTime(RemainingTimeInSeconds));

    private void ApplyTheme()
    {
        var sprites = Theme();
        if (speedUpButtonTimerImage is not null && sprites?.speedUpTimePanelBg is { } panel) speedUpButtonTimerImage.Sprite = panel;
        SetButtonSprite(IsSpeedUpActive);
    }

    private void SetButtonSprite(bool active)
    {
        if (speedUpButtonImage is null) return;
        var sprite = active ? Theme()?.speedUpButtonBg : speedUpButtonInactiveSprite;
        if (sprite is not null) speedUpButtonImage.Sprite = sprite;
    }

    private static EnvironmentSprites? Theme() =>
        EnvironmentManager.Instance?.CurrentEnvironmentData(LevelManager.Instance?.CurrentLevel?.Difficulty ?? LevelDifficulty.Normal)?.environmentSprites;
}
