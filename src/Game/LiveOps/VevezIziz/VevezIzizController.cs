using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>
/// The vevez iziz, an elimination race against a field of 100: three cycles a week, one run per registration,
/// seven levels to win, each result knocking out a share of the field by the level's difficulty, one loss ending
/// the run. This is the race's model: the cycle calendar, the state of the run and its stored values, the level
/// results, the prize and the entry reward; the race screen and the side button (<see cref="VevezIzizManager"/>)
/// and the popups show it. The feature is open from the remote unlock level on; while it is open its screen
/// object is active and the cycle is checked once a second of game time on the home screen.
/// </summary>
public sealed partial class VevezIzizController : HomeCheckedFeature<VevezIzizController>
{
    public const int TotalPlayerCount = 100;
    public const int TotalLevelCount = 7;
    public const long TotalPrize = 10000;
    public const double FailedResetDelayMinutes = 30.0;
    public const double InProgressDurationHours = 24.0;

    /// <summary>Minutes of infinite lives the first registration of a cycle gives.</summary>
    public const int EntryRewardMinutes = 60;

    /// <summary>The avatars the race screen shows in its crowd at the start of a run.</summary>
    public const int StartingVisiblePlayerCount = 11;

    public const string LastVisitDateKey = "VevezIzizLastVisitDate";
    public const string FailDateKey = "VevezIzizFailDate";
    public const string StartDateKey = "VevezIzizStartDate";
    public const string PendingProgressionKey = "VevezIzizPendingProgression";

    private static readonly SavedInt s_state = new("VevezIzizCurrentState", 0);
    private static readonly SavedInt s_currentLevel = new("VevezIzizCurrentLevel", 0);
    private static readonly SavedInt s_currentPlayerCount = new("VevezIzizCurrentPlayerCount", TotalPlayerCount);
    private static readonly SavedInt s_currentVisiblePlayerCount = new("VevezIzizCurrentVisiblePlayerCount", StartingVisiblePlayerCount);
    private static readonly SavedInt s_rewardAmount = new("VevezIzizRewardAmount", 0);
    private static readonly SavedBool s_isEntryRewardReady = new("VevezIzizIsEntryRewardReady", true);
    private static readonly SavedBool s_showProgressOnSessionStarted = new("ShowVevezIzizProgressOnSessionStarted", false);
    private static readonly SavedString s_pendingProgression = new(PendingProgressionKey, string.Empty);
    private static readonly SavedBool s_isForcedShown = new("IsForcedVevezIzizShown", false);
    private static readonly SavedDateTime s_lastVisitDate = new(LastVisitDateKey, DateTime.MinValue);
    private static readonly SavedDateTime s_failDate = new(FailDateKey, DateTime.MinValue);
    private static readonly SavedDateTime s_startDate = new(StartDateKey, DateTime.MinValue);
    private static readonly RuntimeValue<bool> s_isJustCompleted = new();

    private bool _isCheckingAvailable = true;
    private Routine? _refreshRoutine;
    private bool _isFlowOpen;

    /// <summary>The side button and race screen; its object is active exactly while the feature is open.</summary>
    public VevezIzizManager? vevezIzizManager { get; set; }

    /// <summary>Every text that shows the race's countdown.</summary>
    public List<Text> timeTexts { get; set; } = new();

    /// <summary>The feature is open for the player now.</summary>
    public bool IsOpen => !_isCheckingAvailable;

    /// <summary>One of the race's popups or its screen is open; the cycle check waits for it.</summary>
    public bool IsFlowOpen => _isFlowOpen;

    /// <summary>The saved state of the run; a stored number outside the states reads as none.</summary>
    public static VevezIzizState VevezIzizCurrentState
    {
        get => Enum.IsDefined((VevezIzizState)s_state.Value) ? (VevezIzizState)s_state.Value : VevezIzizState.None;
        set
        {
            s_state.Value = (int)value;
            switch (value)
            {
                case VevezIzizState.Failed:
                    s_failDate.Value = Now;
                    break;
                case VevezIzizState.Completed:
                    Instance?.vevezIzizManager?.SetOfferButtonVisibility(false);
                    break;
                case VevezIzizState.InProgress:
                    if (s_isEntryRewardReady.Value)
                    {
                        CurrencyManager.Instance?.IncreaseCurrency(CurrencyType.Heart, -EntryRewardMinutes);
                        s_isEntryRewardReady.Value = false;
                    }

                    s_startDate.Value = Now;
                    break;
            }
        }
    }

    public static bool IsInProgress => VevezIzizCurrentState == VevezIzizState.InProgress;

    /// <summary>
    /// A level end during a run goes on through the race screen (a loss is replayed there before the player's
    /// retry, return home or quit happens): true only while a run is in progress and the screen is there to
    /// finish the exit. Without it the exit is not held back, so the player never stays stuck in the level.
    /// </summary>
    public static bool HoldsLevelExits => IsInProgress && Instance is { IsOpen: true, vevezIzizManager: { IsActiveAndEnabled: true } };

    /// <summary>Levels won in the current run, 0 to 7.</summary>
    public static int VevezIzizCurrentLevel
    {
        get => Stored(s_currentLevel, 0, TotalLevelCount);
        set => s_currentLevel.Value = value;
    }

    /// <summary>Players still in the race, the player included.</summary>
    public static int VevezIzizCurrentPlayerCount
    {
        get => Stored(s_currentPlayerCount, 1, TotalPlayerCount);
        set => s_currentPlayerCount.Value = value;
    }

    /// <summary>Avatars still shown in the race screen's crowd.</summary>
    public static int VevezIzizCurrentVisiblePlayerCount
    {
        get => Stored(s_currentVisiblePlayerCount, 0, TotalPlayerCount);
        set => s_currentVisiblePlayerCount.Value = value;
    }

    /// <summary>The coins the completed run paid; 0 otherwise.</summary>
    public static int VevezIzizRewardAmount
    {
        get => Stored(s_rewardAmount, 0, (int)TotalPrize);
        set => s_rewardAmount.Value = value;
    }

    /// <summary>The entry reward of the current cycle is still to be given.</summary>
    public static bool VevezIzizIsEntryRewardReady
    {
        get => s_isEntryRewardReady.Value;
        set => s_isEntryRewardReady.Value = value;
    }

    /// <summary>A level result waits to be replayed on the race screen.</summary>
    public static bool ShowVevezIzizProgressOnSessionStarted
    {
        get => s_showProgressOnSessionStarted.Value;
        set => s_showProgressOnSessionStarted.Value = value;
    }

    /// <summary>The first automatic popup has been asked for.</summary>
    public static bool IsForcedVevezIzizShown
    {
        get => s_isForcedShown.Value;
        set => s_isForcedShown.Value = value;
    }

    /// <summary>The seventh level of a run has just been won; the success panel clears it at the end of its claim.</summary>
    public static bool IsJustCompleted
    {
        get => s_isJustCompleted.Value;
        set => s_isJustCompleted.Value = value;
    }

    /// <summary>When the cycle was last checked; the current time while no check is stored.</summary>
    public static DateTime VevezIzizLastVisitDate
    {
        // The missing date reads as now without being cached as the stored one, so the first check always stores its time.
        get => SaveManager.HasKey(LastVisitDateKey) ? s_lastVisitDate.Value : Now;
        set => s_lastVisitDate.Value = value;
    }

    public static DateTime VevezIzizFailDate
    {
        get => s_failDate.Value;
        set => s_failDate.Value = value;
    }

    public static DateTime VevezIzizStartDate
    {
        get => s_startDate.Value;
        set => s_startDate.Value = value;
    }

    /// <summary>Opens the feature when its level gate holds, closes it otherwise.</summary>
    public override void CheckAvailable()
    {
        if (IsUnlocked()) OpenVevezIziz();
        else CloseVevezIziz();
    }

    /// <summary>
    /// Opens the feature: checks the cycle, starts the one-second check, shows the screen object, counts a run
    /// whose level was left by killing the app as lost, and asks for the home-screen turn the first time ever or
    /// when a result waits to be replayed.
    /// </summary>
    public void OpenVevezIziz()
    {
        if (!_isCheckingAvailable) return;
        _isCheckingAvailable = false;
        CheckSystem();
        _refreshRoutine = StartRoutine(CheckRefreshRoutine());
        if (vevezIzizManager is { } manager)
        {
            manager.GameObject.SetActive(true);
            manager.Init();
        }
        else
        {
            LogError("There is no race screen; the vevez iziz shows nothing.");
        }

        if (GameManager.WasLevelInterruptedOnPreviousSession && IsInProgress) EventManager.OnVevezIzizProgressionUpdated.Raise(false, LevelDifficulty.Normal);
        if (!IsForcedVevezIzizShown)
        {
            IsForcedVevezIzizShown = true;
            RequestPopup();
        }
        else if (ShowVevezIzizProgressOnSessionStarted)
        {
            RequestPopup();
        }
    }

    /// <summary>Closes the feature; a run in progress is discarded first.</summary>
    public void CloseVevezIziz()
    {
        if (IsInProgress) ResetVevezIziz();
        if (_isCheckingAvailable) return;
        _isCheckingAvailable = true;
        StopRoutine(_refreshRoutine);
        _refreshRoutine = null;
        if (vevezIzizManager is not { } manager) return;
        manager.SetOfferButtonVisibility(false);
        manager.GameObject.SetActive(false);
    }

    /// <summary>Asks the home-screen queue for a turn; the race screen shows then, or the turn is given back at once.</summary>
    public void RequestPopup()
    {
        if (HomePageCoordinator.Instance is not { } queue) return;
        queue.Request(MetaScreenType.VevezIziz, () =>
        {
            if (vevezIzizManager is { } manager && manager.GameObject.ActiveInHierarchy) manager.ShowPopup();
            else queue.NotifyClosed(MetaScreenType.VevezIziz);
        });
    }

    /// <summary>A new cycle makes the entry reward ready again and ends a finished run; an expired state is reset.</summary>
    public static void CheckSystem()
    {
        if (!SaveManager.HasKey(LastVisitDateKey)) VevezIzizLastVisitDate = Now;
        var now = Now;
        if (GetStartOfCycle(now) != GetStartOfCycle(VevezIzizLastVisitDate))
        {
            VevezIzizIsEntryRewardReady = true;
            if (!IsInProgress) ResetVevezIziz();
        }

        if (IsCurrentStateExpired(now)) ResetVevezIziz();
        VevezIzizLastVisitDate = Now;
    }

    /// <summary>
    /// Back to no run: the counts, dates and pending replay go, and the developer clock offset; the entry-reward
    /// flag and the first-popup mark stay.
    /// </summary>
    public static void ResetVevezIziz()
    {
        VevezIzizCurrentState = VevezIzizState.None;
        VevezIzizCurrentLevel = 0;
        VevezIzizRewardAmount = 0;
        ClearPendingProgression();
        s_currentPlayerCount.ResetValue();
        s_currentVisiblePlayerCount.ResetValue();
        s_lastVisitDate.ResetValue();
        s_failDate.ResetValue();
        s_startDate.ResetValue();
        CreativeTimeOffsetSeconds = 0f;
    }

    /// <summary>A failed run's 30 minutes, or a running run's 24 hours, are over at <paramref name="now"/>.</summary>
    public static bool IsCurrentStateExpired(DateTime now) => VevezIzizCurrentState switch
    {
        VevezIzizState.Failed => (now - VevezIzizFailDate).TotalMinutes >= FailedResetDelayMinutes,
        VevezIzizState.InProgress => (now - VevezIzizStartDate).TotalHours >= InProgressDurationHours,
        _ => false,
    };

    /// <summary>A cycle boundary has passed since the last check, or the state has expired.</summary>
    public static bool IsSystemCheckDue => GetStartOfCycle(Now) != GetStartOfCycle(VevezIzizLastVisitDate) || IsCurrentStateExpired(Now);

    /// <summary>When the countdown ends: the failed run's wait, the running run's day, or the next cycle's start.</summary>
    public static DateTime CurrentDeadline => VevezIzizCurrentState switch
    {
        VevezIzizState.Failed => VevezIzizFailDate.AddMinutes(FailedResetDelayMinutes),
        VevezIzizState.InProgress => VevezIzizStartDate.AddHours(InProgressDurationHours),
        _ => GetNextCycleStart(Now),
    };

    /// <summary>The countdown's text: what is left until <see cref="CurrentDeadline"/>, never below zero.</summary>
    public static string TimeLeftText
    {
        get
        {
            var left = CurrentDeadline - Now;
            return (left < TimeSpan.Zero ? TimeSpan.Zero : left).GetTimeText();
        }
    }

    /// <summary>Writes the countdown into every countdown text.</summary>
    public void SetTime()
    {
        var text = TimeLeftText;
        foreach (var timeText in timeTexts) timeText.Value = text;
    }

    /// <summary>A race popup or screen has opened: the cycle check waits.</summary>
    public void NotifyFlowOpened() => _isFlowOpen = true;

    /// <summary>A race flow has ended: the cycle check may run again and the home-screen turn is given back.</summary>
    public void NotifyFlowClosed()
    {
        _isFlowOpen = false;
        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.VevezIziz);
    }

    /// <summary>
    /// For testers: moves the current deadline so that <paramref name="timeLeft"/> remains; before a run, or after a
    /// completed one, by moving the race's clock to that long before the next cycle starts.
    /// </summary>
    public static void SetTimeLeftForCreative(TimeSpan timeLeft)
    {
        switch (VevezIzizCurrentState)
        {
            case VevezIzizState.Failed:
                VevezIzizFailDate = Now - TimeSpan.FromMinutes(FailedResetDelayMinutes) + timeLeft;
                break;
            case VevezIzizState.InProgress:
                VevezIzizStartDate = Now - TimeSpan.FromHours(InProgressDurationHours) + timeLeft;
                break;
            default:
                var now = Now;
                VevezIzizLastVisitDate = now;
                s_clock.SetTimeLeft(GetNextCycleStart(now), timeLeft);
                break;
        }
    }

    /// <summary>The level gate: the remote unlock level reached, or a run in progress while the gate has no remote value.</summary>
    private static bool IsUnlocked()
    {
        if (RemoteConfigManager.Instance is not { } remote) return false;
        var gate = remote.VevezIzizLevel;
        return LevelManager.LevelNumber.Value >= gate.Value || (IsInProgress && !gate.HasRemoteValue);
    }

    private IEnumerator CheckRefreshRoutine()
    {
        while (true)
        {
            if (IsSystemCheckDue && !_isFlowOpen && UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.PreGame })
            {
                CheckSystem();
                vevezIzizManager?.Refresh();
            }

            SetTime();
            yield return BetterWaitForSeconds.Wait(1f);
        }
    }

    /// <summary>A stored count outside its range (a damaged save) reads as the nearest allowed value, with a warning.</summary>
    private static int Stored(SavedInt value, int min, int max)
    {
        var stored = value.Value;
        if (stored >= min && stored <= max) return stored;
        LogWarning($"The stored {value.Key} {stored} is outside {min} to {max}; it reads as {Math.Clamp(stored, min, max)}.");
        return Math.Clamp(stored, min, max);
    }
}
