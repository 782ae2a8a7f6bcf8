using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.WinStreak;
using VoxelVolley.Platform.Notifications;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The player's reminders, on the platform's local notifications: each time the game goes to the background
/// they are scheduled from the state of that moment (from level 10 on), and each time it comes back (or starts)
/// they are all removed. On the desktop a reminder can only show while the game still runs in the background.
/// </summary>
public sealed class LocalNotificationManager : SingletonBehaviour<LocalNotificationManager>
{
    public const string Title = "Yarrow Bay";
    public const string ComebackText = "The cubes are piling up. Come back and blast them all! \U0001F4A5";
    public const string HeartsFullText = "Your lives are full. Jump back in and blast some cubes! \u2764\uFE0F";
    public const string RizErudText = "Keep your win streak and climb the Riz Erud! \U0001F3A2";
    public const string CrownTournamentText = "Crown Tournament is over! Play now to collect your rewards and start a new one! \U0001F451";
    public const string PirateHuntText = "Deduva Ridu is over! Play now to collect your rewards and start a new one! \U0001F3F4\u200D\u2620\uFE0F";
    public const string AndroidChannelId = "reminders";
    public const string ChannelName = "Reminders";
    public const string ChannelDescription = "Comeback, hearts-full and event reminders";

    /// <summary>The reminders an older release scheduled with ids 0 to 999 are cancelled once.</summary>
    public static readonly SavedBool AreLegacyRepeatingNotificationsCancelled = new("AreLegacyRepeatingNotificationsCancelled", false);

    private static INotificationScheduler Scheduler => PlatformServices.Require<INotificationScheduler>();

    /// <summary>Removes every reminder, shown or scheduled, and each of the game's ids in particular.</summary>
    public static void CancelNotifications()
    {
        var scheduler = Scheduler;
        scheduler.CancelAll();
        foreach (var day in NotificationSchedule.ComebackDays) scheduler.Cancel(NotificationSchedule.ComebackIdBase + day);
        scheduler.Cancel(NotificationSchedule.HeartsFullId);
        scheduler.Cancel(NotificationSchedule.RizErudId);
        scheduler.Cancel(NotificationSchedule.CrownTournamentId);
    }

    public static void CancelLegacyRepeatingNotificationsOnce()
    {
        if (AreLegacyRepeatingNotificationsCancelled.Value) return;
        var scheduler = Scheduler;
        for (var id = 0; id < 1000; id++) scheduler.Cancel(id);
        AreLegacyRepeatingNotificationsCancelled.Value = true;
    }

    /// <summary>Schedules the reminders the player's state calls for now: comebacks, lives full, win streak, tournament.</summary>
    public static void ScheduleNotifications()
    {
        var now = Time.UtcNow;
        foreach (var (id, fire) in NotificationSchedule.Comebacks(now)) ScheduleNotification(id, ComebackText, fire - now, repeatsOnIOS: false);
        var toFull = CloudSaveData.Instance.Lives.SecondsToFull;
        if (toFull > 0) ScheduleNotification(NotificationSchedule.HeartsFullId, HeartsFullText, TimeSpan.FromSeconds(toFull), repeatsOnIOS: false);
        var flags = RemoteConfigManager.Instance;
        if (flags?.IsRizErudNotificationEnabled.Value == true && WinStreakManager.Instance is { IsActive: true })
        {
            ScheduleNotification(NotificationSchedule.RizErudId, RizErudText, TimeSpan.FromHours(NotificationSchedule.RizErudDelayHours), repeatsOnIOS: false);
        }

        if (flags?.IsCrownTournamentNotificationEnabled.Value == true && MidGameLeaderboardManager.Instance is { IsActive: true } tournament)
        {
            ScheduleCrownTournamentNotification(tournament.Data);
        }
    }

    /// <summary>One reminder, due <paramref name="delay"/> from now; scheduling its id again replaces it.</summary>
    public static void ScheduleNotification(int id, string text, TimeSpan delay, bool repeatsOnIOS) =>
        Scheduler.Schedule(new ScheduledNotification(id, Title, text, AndroidChannelId, Time.UtcNow + delay));

    /// <summary>The tournament's reminder for its running cycle (or the finished one awaiting its results); none without a cycle.</summary>
    public static void ScheduleCrownTournamentNotification(LeaderboardSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var cycle = data.CurrentCycle ?? data.PendingFinishedCycle;
        if (cycle is null) return;
        var now = Time.UtcNow;
        var fire = NotificationSchedule.CrownTournamentFireUtc(cycle.EndTime, now, NotificationSchedule.ZoneOf(Time.WallClock));
        var text = MidGameLeaderboardManager.GetTheme(cycle) == MidGameTheme.Pirate ? PirateHuntText : CrownTournamentText;
        ScheduleNotification(NotificationSchedule.CrownTournamentId, text, fire - now, repeatsOnIOS: false);
    }

    protected override void Start()
    {
        Scheduler.RegisterChannel(AndroidChannelId, ChannelName, ChannelDescription);
        CancelNotifications();
        CancelLegacyRepeatingNotificationsOnce();
    }

    // A reminder due while the game runs in the background shows now: the desktop keeps none for a closed game.
    protected override void Update() => Scheduler.Poll(Time.UtcNow);

    protected override void OnApplicationPause(bool pauseStatus)
    {
        CancelNotifications();
        if (pauseStatus && LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.FirstPushNotificationLevel) ScheduleNotifications();
    }
}
