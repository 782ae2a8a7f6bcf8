using System.Globalization;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Analytics;

/// <summary>
/// The analytics hub, a manager that lives for the whole run. It keeps the level counters that the level reports
/// carry: the attempt count and failure total in the save, and the per-level use counts in the preference store,
/// which start again at 0 with each level start, each reported failure and each claimed win.
/// </summary>
public sealed class CustomZelvEventsController : SingletonBehaviour<CustomZelvEventsController>
{
    /// <summary>Boosters (1 to 5) and pre-boosters (1 and 2) whose per-level use is counted.</summary>
    public const int BoosterCount = 5;

    public const int PreBoosterCount = 2;

    private const string ManualRotationUseCountKey = "LevelBaseManualRotationUseCount";

    private bool _subscribed;

    /// <summary>How many times manual rotation of the object was switched on in the current level.</summary>
    public static int LevelBaseManualRotationUseCount
    {
        get => SaveManager.GetInt(ManualRotationUseCountKey, 0);
        set => SaveManager.SetInt(ManualRotationUseCountKey, value);
    }

    /// <summary>The preference key of a per-level booster or pre-booster use count ("LevelBaseBooster3UseCount").</summary>
    public static string GetBoosterUseCountKey(bool isPreBooster, int boosterId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}UseCount", "LevelBase", isPreBooster ? "PreBooster" : "Booster", boosterId);

    public static int GetLevelBaseBoosterUseCount(bool isPreBooster, int boosterId) => SaveManager.GetInt(GetBoosterUseCountKey(isPreBooster, boosterId), 0);

    public static void SetLevelBaseBoosterUseCount(bool isPreBooster, int boosterId, int value) => SaveManager.SetInt(GetBoosterUseCountKey(isPreBooster, boosterId), value);

    /// <summary>The per-level counters back to 0: play-ons, boosters 1 to 5, pre-boosters 1 and 2, manual rotations.</summary>
    public static void ResetLevelStats()
    {
        FailPanelController.levelBasePlayOnUseCount = 0;
        for (var id = 1; id <= BoosterCount; id++) SetLevelBaseBoosterUseCount(false, id, 0);
        for (var id = 1; id <= PreBoosterCount; id++) SetLevelBaseBoosterUseCount(true, id, 0);
        LevelBaseManualRotationUseCount = 0;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this) || _subscribed) return;
        _subscribed = true;
        EventManager.CustomZelvEvents.OnLevelStarted += OnLevelStartedHandler;
        EventManager.CustomZelvEvents.OnLevelFailed += OnLevelFailedHandler;
        EventManager.CustomZelvEvents.OnLevelSucceed += OnLevelSucceedHandler;
    }

    /// <summary>The hub lives for the whole run; this only lets go of the bus when the run itself ends.</summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.CustomZelvEvents.OnLevelStarted -= OnLevelStartedHandler;
        EventManager.CustomZelvEvents.OnLevelFailed -= OnLevelFailedHandler;
        EventManager.CustomZelvEvents.OnLevelSucceed -= OnLevelSucceedHandler;
    }

    private static void OnLevelStartedHandler() => ResetLevelStats();

    /// <summary>A retried or abandoned attempt is one more failure, and the next attempt at the level has the next number.</summary>
    private static void OnLevelFailedHandler(bool isRetry)
    {
        var save = CloudSaveData.Instance;
        save.TotalLevelFailures++;
        save.LevelAttemptCount++;
        ResetLevelStats();
    }

    /// <summary>After a claimed win the next level is played for the first time.</summary>
    private static void OnLevelSucceedHandler(bool isFromRewarded)
    {
        ResetLevelStats();
        CloudSaveData.Instance.LevelAttemptCount = 1;
    }
}
