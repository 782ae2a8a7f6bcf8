using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Starts the game scene and turns level-flow requests into level changes, a scene manager: it decides whether
/// the player starts in a level or on the home screen, and answers the end of a level (next level, retry, back to
/// the home screen) by switching the main screen, with the level change at the transition's halfway point.
/// </summary>
[ExecutionOrder(ExecutionOrders.GameManager)]
public sealed class GameManager : SingletonBehaviour<GameManager>
{
    /// <summary>True while the player is inside a level, so that a killed app can be told at the next start.</summary>
    public static readonly SavedBool UserWasInGameOnPreviousSession = new("UserWasInGameOnPreviousSession", false);

    private static readonly RuntimeValue<bool> s_wasLevelInterruptedOnPreviousSession = new();

    private bool _subscribed;

    /// <summary>The home screen is unlocked: the level number has reached the main-menu level. Below it levels follow each other.</summary>
    public static bool IsMainMenuActive => ZelvConstants.ContentUnfolding.IsMainMenuUnlockedAt(LevelManager.LevelNumber.Value);

    /// <summary>The previous session ended inside a level (the saved flag as read at this start).</summary>
    public static bool WasLevelInterruptedOnPreviousSession
    {
        get => s_wasLevelInterruptedOnPreviousSession.Value;
        set => s_wasLevelInterruptedOnPreviousSession.Value = value;
    }

    /// <summary>
    /// Routes the failures of tasks nobody awaited to <see cref="Utilities.ProcessException"/>. Setting the one
    /// handler of the running game both the language's unobserved-task event and the main loop's failures reach
    /// can never register it twice.
    /// </summary>
    public static void ObserveUnhandledTaskExceptions() =>
        EngineRuntime.Current.App.UnobservedExceptionHandler = static e => Utilities.ProcessException(e);

    /// <summary>
    /// A level-progress change from outside the level flow (a mailbox reward): once the player is idle the current
    /// record and everything that reads the save follow it; inside a level (or below the home screen) the level
    /// restarts at the new progress, with a life given when none is left; on the home screen its header shows the
    /// new level. The booster bar's buttons follow the save too.
    /// </summary>
    public static async Task OnLevelProgressChangedExternallyAsync()
    {
        await UIManager.WaitUntilUserIsIdleAsync();
        LevelManager.Instance?.RefreshCurrentLevel();
        CloudSaveManager.Instance?.NotifyDataOverwritten();
        await UIManager.WaitUntilUserIsIdleAsync();
        var onLevelScreen = UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore };
        if (!onLevelScreen && IsMainMenuActive)
        {
            UIManager.Instance?.LevelStartBoosterPopup?.RefreshLevelProperties();
        }
        else
        {
            if (HeartManager.Hearts.Value <= 0) HeartManager.Hearts.Value += 1;
            EventManager.OnTryLevelRetried.Raise();
        }

        BoosterGenerator.Instance?.RefreshAllBoosters();
    }

    /// <summary>
    /// The player leaves the success panel: a held-back server save is applied, the next record starts loading,
    /// and the screen switches (to the level screen below the home-screen level, else home); at its halfway the
    /// level or round moves on and, on the level screen, the next level loads.
    /// </summary>
    public void OnLevelCompleted()
    {
        if (RequireLevels("move on to the next level") is not { } levels) return;

        var changed = CloudSaveManager.Instance?.ApplyPendingRemoteData() ?? false;
        var index = LevelManager.CurrentLevelIndex;
        levels.LoadLevelDataAsync(changed ? index : index + 1, true).Forget();
        var menu = IsMainMenuActive;
        SwitchMainCanvas(menu ? MainCanvasType.PreGame : MainCanvasType.InGameCore, () =>
        {
            levels.OnLevelCompleted(changed);
            if (!menu) levels.LoadCurrentLevel();
        });
    }

    /// <summary>Starts the current level again after a screen transition; a held-back server save is applied first.</summary>
    public void RetryLevel()
    {
        if (RequireLevels("retry the level") is not { } levels) return;

        PreloadAfterServerSave(levels);
        SwitchMainCanvas(MainCanvasType.InGameCore, levels.LevelRetried);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;

        // The desktop has no screen sleep and its pointer is one touch; the frame rate is the one setting to make.
        Time.TargetFrameRate = 60;

        WasLevelInterruptedOnPreviousSession = UserWasInGameOnPreviousSession.Value;
        if (WasLevelInterruptedOnPreviousSession) CloudSaveData.Instance.LevelAttemptCount++;
        LevelManager.Instance?.RefreshCurrentLevel();
        UserWasInGameOnPreviousSession.Value = !IsMainMenuActive;

        _subscribed = true;
        EventManager.OnTryLevelRetried += OnTryLevelRetried;
        EventManager.OnReturnToPreGame += OnReturnToPreGameHandler;
        EventManager.OnQuitLevel += OnReturnToPreGameHandler;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
    }

    protected override void Start()
    {
        EventManager.OnGameLoaded.Raise();
        if (!IsMainMenuActive) LevelManager.Instance?.LoadCurrentLevel();
    }

    /// <summary>The manager lives as long as the game scene; this only lets go of the bus when the run itself ends.</summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnTryLevelRetried -= OnTryLevelRetried;
        EventManager.OnReturnToPreGame -= OnReturnToPreGameHandler;
        EventManager.OnQuitLevel -= OnReturnToPreGameHandler;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
    }

    /// <summary>Below the home-screen level, or with lives left, the level restarts; otherwise the lives popup decides.</summary>
    private void OnTryLevelRetried()
    {
        if (!IsMainMenuActive || HeartManager.Hearts.Value > 0)
        {
            RetryLevel();
            return;
        }

        if (UIManager.Instance is not { } ui)
        {
            Log.Error("[GameManager] No lives are left and there is no lives popup; the player goes back to the home screen.", this);
            EventManager.OnReturnToPreGame.Raise();
            return;
        }

        ui.HeartPurchasePopup.ShowWithOffers(success =>
        {
            if (success) RetryLevel();
            else EventManager.OnReturnToPreGame.Raise();
        });
    }

    /// <summary>Back to the home screen, from the fail panel or (quitting) from the exit confirmation.</summary>
    private void OnReturnToPreGameHandler()
    {
        if (RequireLevels("leave the level") is not { } levels) return;

        PreloadAfterServerSave(levels);
        SwitchMainCanvas(MainCanvasType.PreGame, levels.QuitLevel);
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool playAnimation) =>
        UserWasInGameOnPreviousSession.Value = type == MainCanvasType.InGameCore;

    /// <summary>A won level is not an interrupted one.</summary>
    private void OnLevelSucceeded() => UserWasInGameOnPreviousSession.Value = false;

    /// <summary>The level manager; its absence is logged with what could not be done.</summary>
    private LevelManager? RequireLevels(string purpose)
    {
        var levels = LevelManager.Instance;
        if (levels is null) Log.Error("[GameManager] There is no level manager to " + purpose + ".", this);
        return levels;
    }

    /// <summary>A server save applied now may have moved the progress: the record of the new position starts loading.</summary>
    private static void PreloadAfterServerSave(LevelManager levels)
    {
        if (CloudSaveManager.Instance?.ApplyPendingRemoteData() == true) levels.LoadLevelDataAsync(LevelManager.CurrentLevelIndex, true).Forget();
    }

    /// <summary>Switches the main screen with its transition; without a screen manager the level change happens at once.</summary>
    private void SwitchMainCanvas(MainCanvasType type, Action halfway)
    {
        if (UIManager.Instance is { } ui)
        {
            ui.SetMainCanvas(type, true, halfway);
            return;
        }

        Log.Error("[GameManager] There is no screen manager; the level changes without a transition.", this);
        halfway();
    }
}
