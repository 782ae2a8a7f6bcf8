namespace VoxelVolley.Platform.Notifications;

/// <summary>
/// Local notifications kept in memory: the schedule is recorded, and a reminder that falls due while the game
/// runs is handed to <see cref="Show"/> (which shows nothing here) and kept in <see cref="Shown"/>.
/// </summary>
public class RecordingNotificationScheduler : INotificationScheduler
{
    private readonly Dictionary<int, ScheduledNotification> _scheduled = new();
    private readonly List<ScheduledNotification> _shown = new();
    private readonly List<(string Id, string Name, string Description)> _channels = new();

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled.Values.OrderBy(n => n.FireTimeUtc).ThenBy(n => n.Id).ToArray();

    /// <summary>The reminders shown so far, in order.</summary>
    public IReadOnlyList<ScheduledNotification> Shown => _shown;

    public IReadOnlyList<(string Id, string Name, string Description)> Channels => _channels;

    /// <summary>How often every reminder was cancelled.</summary>
    public int CancelAllCount { get; private set; }

    /// <summary>The ids cancelled one by one, in order.</summary>
    public List<int> Cancelled { get; } = new();

    public void RegisterChannel(string id, string name, string description)
    {
        _channels.RemoveAll(channel => channel.Id == id);
        _channels.Add((id, name, description));
    }

    public void Schedule(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        _scheduled[notification.Id] = notification;
    }

    public void Cancel(int id)
    {
        Cancelled.Add(id);
        _scheduled.Remove(id);
    }

    public void CancelAll()
    {
        CancelAllCount++;
        _scheduled.Clear();
    }

    public void Poll(DateTime utcNow)
    {
        // Called every frame: the common case (nothing due) looks without a query, whose closure over the time
        // would be made on every call.
        foreach (var notification in _scheduled.Values)
        {
            if (notification.FireTimeUtc > utcNow) continue;
            ShowDue(utcNow);
            return;
        }
    }

    private void ShowDue(DateTime utcNow)
    {
        foreach (var due in _scheduled.Values.Where(n => n.FireTimeUtc <= utcNow).OrderBy(n => n.FireTimeUtc).ToArray())
        {
            _scheduled.Remove(due.Id);
            _shown.Add(due);
            Show(due);
        }
    }

    /// <summary>Puts a due reminder in front of the player; nothing here.</summary>
    protected virtual void Show(ScheduledNotification notification)
    {
    }
}
