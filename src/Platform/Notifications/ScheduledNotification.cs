namespace VoxelVolley.Platform.Notifications;

/// <summary>One local reminder: its id (scheduling the id again replaces it), what it says, its channel and when it is due.</summary>
public sealed record ScheduledNotification(int Id, string Title, string Text, string ChannelId, DateTime FireTimeUtc);
