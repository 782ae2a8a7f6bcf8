using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.WinStreak;

/// <summary>
/// The win streak ("Rizerud"): from its unlock level, inside two weekday windows a week, each won level climbs one
/// step of a ladder of stages; giving a level up (a retry, the way home, a quit, an app killed in a level) drops
/// the streak to the last checkpoint stage reached, and a new window starts it again from the bottom. Its side
/// button on the home screen shows the stage's fill and a badge while a stage change waits to be shown; the popup
/// climbs the tower and pays the chests (<see cref="WinStreakPopup"/>).
/// </summary>
public sealed class WinStreakManager : SingletonBehaviour<WinStreakManager>
{
    public const string DataName = nameof(WinStreakSo);

    /// <summary>The name the player knows the feature by.</summary>
    public const string DisplayName = "Rizerud";

    /// <summary>Where the side button sits in the home screen's left column.</summary>
    public const int MenuOrder = 2;

    private bool _subscribed;
    private Routine? _countdown;
    private Routine? _delayedShow;
    private CloudSaveManager? _saveSource;
    private WinStreakSo? _data;

    /// <summary>The ladder and its windows: the shipped settings unless one is set before the manager wakes.</summary>
    public WinStreakSo Data
    {
        get => _data ??= new WinStreakSo();
        set => _data = value ?? throw new ArgumentNullException(nameof(value));
    }

    public DayOfWeek firstCycleStartDay { get; set; } = DayOfWeek.Tuesday;

    public DayOfWeek firstCycleEndDay { get; set; } = DayOfWeek.Thursday;

    public DayOfWeek secondCycleStartDay { get; set; } = DayOfWeek.Friday;

    public DayOfWeek secondCycleEndDay { get; set; } = DayOfWeek.Monday;

    public WinStreakPopup? popup { get; set; }

    /// <summary>The countdown labels: the side button's and the popup's.</summary>
    public Text[] streakEndDurationTexts { get; set; } = [];

    public Button? showButton { get; set; }

    public Image? showButtonCurrentStageProgress { get; set; }

    public GameObject? showButtonStageChangedNotification { get; set; }

    public CanvasGroup? tutorial { get; set; }

    public Button? tutorialCloseButton { get; set; }

    /// <summary>The popup's close button: closing the popup also brings the side button up to date.</summary>
    public Button? closeButton { get; set; }

    /// <summary>The feature is on now: the player has reached its level and today lies in a window.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The end of the window in force (local time), while active.</summary>
    public DateTime? WindowEnd { get; private set; }

    /// <summary>The player's streak level.</summary>
    public static int CurrentLevel
    {
        get => CloudSaveData.Instance.WinStreakCurrentLevel;
        set => CloudSaveData.Instance.WinStreakCurrentLevel = value;
    }

    /// <summary>The streak level last shown in the popup.</summary>
    public static int PreviousLevel
    {
        get => CloudSaveData.Instance.WinStreakPreviousLevel;
        set => CloudSaveData.Instance.WinStreakPreviousLevel = value;
    }

    /// <summary>The fill of the side button: the current level's part of the stage in progress at the previous level.</summary>
    public float ButtonProgress { get; private set; }

    /// <summary>A stage change waits to be shown in the popup.</summary>
    public bool HasStageChange => Data.GetStageIndex(PreviousLevel) != Data.GetStageIndex(CurrentLevel);

    /// <summary>The first window, from <see cref="firstCycleStartDay"/> to <see cref="firstCycleEndDay"/>.</summary>
    public WeekdayWindow FirstWindow => new(firstCycleStartDay, firstCycleEndDay);

    public WeekdayWindow SecondWindow => new(secondCycleStartDay, secondCycleEndDay);

    private static DateTime Now => LiveOpsClock.Shared.Now;

    /// <summary>The identifier of the window run in force at <paramref name="date"/>, or null outside both windows.</summary>
    public int? GetCycleIdentifier(DateTime date) => GetCycleIdentifier(date, FirstWindow, SecondWindow);

    /// <summary>The end of the window in force at <paramref name="date"/>, or null outside both windows.</summary>
    public DateTime? GetWindowEnd(DateTime date) => GetWindowEnd(date, FirstWindow, SecondWindow);

    /// <summary>
    /// The identifier of the window run that contains <paramref name="date"/> (the first window when both do): 0
    /// for the first window and 1 for the second, plus twice the absolute week of the day that run began. Keyed to
    /// the run's own first day, a window over the week's end keeps its identifier when Monday starts a new week.
    /// Null outside both windows.
    /// </summary>
    public static int? GetCycleIdentifier(DateTime date, WeekdayWindow first, WeekdayWindow second)
    {
        if (first.Contains(date)) return 2 * first.StartOf(date).GetAbsoluteWeek();
        if (second.Contains(date)) return 1 + (2 * second.StartOf(date).GetAbsoluteWeek());
        return null;
    }

    /// <summary>00:00 of the day after the end weekday of the window in force at <paramref name="date"/>, or null outside both.</summary>
    public static DateTime? GetWindowEnd(DateTime date, WeekdayWindow first, WeekdayWindow second)
    {
        if (first.Contains(date)) return first.EndOf(date);
        if (second.Contains(date)) return second.EndOf(date);
        return null;
    }

    /// <summary>Giving up now would cost progress: the feature is on and the streak stands above its latest checkpoint.</summary>
    public bool WouldLoseProgressOnFail() => IsActive && CurrentLevel > CheckpointLevel(Data, CurrentLevel);

    /// <summary>The streak falls to the latest checkpoint stage at or below it, or to 0.</summary>
    public void DropToLatestCheckpoint() => CurrentLevel = CheckpointLevel(Data, CurrentLevel);

    /// <summary>
    /// Looks at the calendar again: inside a window from the unlock level the feature is on, a new window resets
    /// the streak, the countdown runs to the window's end, and the popup (or, the first time, the tutorial) asks
    /// for its turn on the home screen; otherwise the feature is off. The side button shows exactly while on.
    /// </summary>
    public void Refresh()
    {
        StopRoutine(_countdown);
        _countdown = null;
        var now = Now;
        var cycle = GetCycleIdentifier(now);
        if (LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.FirstWinStreakLevel && cycle is { } id && Data.Stages.Length > 0)
        {
            IsActive = true;
            var save = CloudSaveData.Instance;
            if (id != save.WinStreakCycle)
            {
                save.WinStreakCycle = id;
                save.WinStreakPreviousLevel = 0;
                save.WinStreakCurrentLevel = 0;
                save.WinStreakLastClaimedStage = -1;
            }

            WindowEnd = GetWindowEnd(now);
            if (IsActiveAndEnabled) _countdown = StartRoutine(Countdown());
            UpdateButtonProgress();
            var coordinator = HomePageCoordinator.Instance;
            if (save.IsWinStreakTutorialShown && HasStageChange) coordinator?.Request(MetaScreenType.WinStreak, ShowPopupAfterDelay);
            if (!save.IsWinStreakTutorialShown) coordinator?.Request(MetaScreenType.WinStreakTutorial, ShowTutorial);
        }
        else
        {
            IsActive = false;
            WindowEnd = null;
        }

        showButton?.GameObject.SetActive(IsActive);
    }

    /// <summary>The side button's fill and badge from the two streak levels.</summary>
    public void UpdateButtonProgress()
    {
        (ButtonProgress, var badge) = GetButtonState(Data, PreviousLevel, CurrentLevel);
        if (showButtonCurrentStageProgress is not null) showButtonCurrentStageProgress.FillAmount = ButtonProgress;
        showButtonStageChangedNotification?.SetActive(badge);
    }

    /// <summary>
    /// The side button's fill, the current level's part of the stage in progress at the previous level (full once
    /// every stage is complete), and whether its badge shows: a stage change waits to be shown.
    /// </summary>
    public static (float Fill, bool Badge) GetButtonState(WinStreakSo ladder, int previous, int current)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        var s = ladder.GetStageIndex(previous);
        var badge = s != ladder.GetStageIndex(current);
        if (s >= ladder.Stages.Length) return (1f, badge);
        var from = ladder.FirstLevelOf(s);
        var to = ladder.Stages[s].Level;
        return (from == to ? 0f : Math.Clamp((current - from) / (float)(to - from), 0f, 1f), badge);
    }

    /// <summary>The level a streak at <paramref name="level"/> falls to when given up: the latest checkpoint at or below it, or 0.</summary>
    public static int CheckpointLevel(WinStreakSo ladder, int level) => ladder?.GetLatestCheckpointStage(level)?.Level ?? 0;

    /// <summary>Shows the popup now, through the popup queue.</summary>
    public void ShowPopup()
    {
        if (popup is null)
        {
            Log.Error("The win streak has no popup to show.", this);
            HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.WinStreakTutorial);
            HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.WinStreak);
            return;
        }

        popup.Show(false);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _data ??= Resources.Load<WinStreakSo>(DataName) ?? new WinStreakSo();
        firstCycleStartDay = Data.FirstCycleStartDay;
        firstCycleEndDay = Data.FirstCycleEndDay;
        secondCycleStartDay = Data.SecondCycleStartDay;
        secondCycleEndDay = Data.SecondCycleEndDay;
        showButton?.GameObject.SetActive(false);
        tutorial?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (_subscribed || !ReferenceEquals(Instance, this)) return;
        if (GameManager.WasLevelInterruptedOnPreviousSession) DropToLatestCheckpoint();
        Refresh();
        if (showButton is not null) EventManager.OnMenuItemNeedToPositioning.Raise(showButton.RectTransform, MenuItemEdge.Left, MenuOrder);
        showButton?.OnClick.AddListener(ShowPopup);
        closeButton?.OnClick.AddListener(UpdateButtonProgress);
        tutorialCloseButton?.OnClick.AddListener(HideTutorial);
        _subscribed = true;
        _saveSource = CloudSaveManager.Instance;
        if (_saveSource is not null) _saveSource.OnDataOverwritten += Refresh;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
        EventManager.OnTryLevelRetried += OnLevelGivenUp;
        EventManager.OnReturnToPreGame += OnLevelGivenUp;
        EventManager.OnQuitLevel += OnLevelGivenUp;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        showButton?.OnClick.RemoveListener(ShowPopup);
        closeButton?.OnClick.RemoveListener(UpdateButtonProgress);
        tutorialCloseButton?.OnClick.RemoveListener(HideTutorial);
        if (_saveSource is not null) _saveSource.OnDataOverwritten -= Refresh;
        _saveSource = null;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
        EventManager.OnTryLevelRetried -= OnLevelGivenUp;
        EventManager.OnReturnToPreGame -= OnLevelGivenUp;
        EventManager.OnQuitLevel -= OnLevelGivenUp;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    private void OnLevelSucceeded()
    {
        if (!IsActive) return;
        if (CurrentLevel < PreviousLevel) PreviousLevel = CurrentLevel;
        CurrentLevel = Math.Clamp(CurrentLevel + 1, 0, Data.LastLevel);
    }

    // A failed level alone costs nothing: the player may still play on.
    private void OnLevelGivenUp()
    {
        if (IsActive) DropToLatestCheckpoint();
    }

    // Refresh asks for the popup when a stage change waits, so the return home needs nothing more.
    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) Refresh();
    }

    private void ShowPopupAfterDelay()
    {
        StopRoutine(_delayedShow);
        _delayedShow = StartRoutine(ShowAfterDelay());
    }

    private IEnumerator ShowAfterDelay()
    {
        using (UIInputBlocker.Instance.BlockInputWithinScope())
        {
            yield return BetterWaitForSeconds.Wait(1f);
        }

        _delayedShow = null;
        ShowPopup();
    }

    private void ShowTutorial()
    {
        if (tutorial is null)
        {
            ShowPopup();
            return;
        }

        tutorial.Alpha = 0f;
        if (showButton is not null && tutorial.Transform is RectTransform panel) panel.Position = showButton.Transform.Position;
        tutorial.GameObject.SetActive(true);
        Tween.Kill(tutorial);
        tutorial.SetVisibility(true).SetTarget(tutorial).BlockInputDuringAnimation();
        UiElementHider.SetAllVisibility(false);
    }

    private void HideTutorial()
    {
        ShowPopup();
        if (tutorial is not null)
        {
            var panel = tutorial;
            Tween.Kill(panel);
            panel.SetVisibility(false, () => panel.GameObject.SetActive(false)).SetTarget(panel).BlockInputDuringAnimation();
        }

        UiElementHider.SetAllVisibility(true);
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            var remaining = (WindowEnd ?? Now) - Now;
            if (remaining <= TimeSpan.Zero)
            {
                foreach (var label in streakEndDurationTexts) label.Value = "0";
                _countdown = null;
                Refresh();
                yield break;
            }

            if (UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.PreGame })
            {
                var text = remaining.GetTimeText();
                foreach (var label in streakEndDurationTexts) label.Value = text;
            }

            yield return BetterWaitForSeconds.WaitRealtime(1f);
        }
    }
}
