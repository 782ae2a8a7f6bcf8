namespace VoxelVolley.Platform.Notifications;

/// <summary>
/// The platform's local notifications: reminders scheduled by id for a later time, shown by the platform when
/// they are due. A platform that can only show them while the game runs shows the due ones at <see cref="Poll"/>.
/// </summary>
public interface INotificationScheduler
{
    /// <summary>Registers the channel reminders are sent to.</summary>
    void RegisterChannel(string id, string name, string description);

    /// <summary>Schedules <paramref name="notification"/>, replacing a scheduled one of the same id.</summary>
    void Schedule(ScheduledNotification notification);

    /// <summary>Cancels the scheduled reminder <paramref name="id"/>, if there is one.</summary>
    void Cancel(int id);

    /// <summary>Cancels every scheduled reminder of the game and removes those on show.</summary>
    void CancelAll();

    /// <summary>The reminders scheduled and not yet due, by id.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>Shows the reminders due at <paramref name="utcNow"/>, once each, and forgets them.</summary>
    void Poll(DateTime utcNow);
}
