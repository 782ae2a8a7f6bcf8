using System.Diagnostics;

namespace VoxelVolley.Platform.Notifications;

/// <summary>
/// The desktop's local notifications. The desktop keeps no reminders for a game that is not running, so they
/// are recorded, and one that falls due while the game runs (in the background) is shown through the desktop's
/// notification service with <c>notify-send</c> (freedesktop notifications over D-Bus), when it is installed;
/// where it is not, nothing is shown and nothing fails.
/// </summary>
public sealed class DesktopNotificationScheduler : RecordingNotificationScheduler
{
    public const string NotifySend = "notify-send";

    private readonly string? _notifySend;

    /// <param name="searchPath">The folders to look for notify-send in; null: the PATH of the environment.</param>
    public DesktopNotificationScheduler(string? searchPath = null)
    {
        foreach (var folder in (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, NotifySend);
            if (!File.Exists(candidate)) continue;
            _notifySend = candidate;
            break;
        }
    }

    /// <summary>Whether the desktop has a notification service the game can reach.</summary>
    public bool CanShow => _notifySend is not null;

    protected override void Show(ScheduledNotification notification)
    {
        if (_notifySend is null) return;
        var start = new ProcessStartInfo(_notifySend) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Every value is its own argument: nothing of a reminder's text can reach a shell.
        foreach (var argument in new[] { "--app-name=VoxelVolley", "--", notification.Title, notification.Text }) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // The desktop's service is gone or refuses: a reminder is not worth a failure in the game.
        }
    }
}
