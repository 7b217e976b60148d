namespace Tillvale.Platform.Services;

/// <summary>A channel that notifications are sent on, registered once before the first is sent.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance)
{
    /// <summary>The service's default importance.</summary>
    public const int DefaultImportance = 3;
}

/// <summary>A notification to show at <see cref="FireTime"/> (local time), with optional icon names.</summary>
public sealed record Notification(string Title, string Text, DateTime FireTime, string? SmallIcon = null, string? LargeIcon = null);

/// <summary>Identifiers of scheduled notifications.</summary>
public static class NotificationIds
{
    private static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The fire time's whole seconds since 2020 in UTC: unique for notifications due at different
    /// seconds, the same in a run and in its replay.</summary>
    public static int For(DateTime fireTime) =>
        (int)Math.Clamp((long)(fireTime.ToUniversalTime() - Epoch).TotalSeconds, 1L, int.MaxValue);
}

/// <summary>The desktop's notifications as the game sees them: register a channel, schedule, cancel by identifier.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/> on the channel and returns its identifier (never −1).</summary>
    int SendNotification(Notification notification, string channelId);

    /// <summary>Cancels a scheduled notification; an identifier that is unknown or already shown is ignored.</summary>
    void CancelNotification(int id);
}

/// <summary>Notifications where the desktop shows none: each request is a log line and nothing more.</summary>
public sealed class LogOnlyNotifications(Func<Log?> log) : INotificationService
{
    public void RegisterChannel(NotificationChannel channel) => log()?.Info($"Notifications: channel \"{channel.Id}\" (log only).");

    public int SendNotification(Notification notification, string channelId)
    {
        var id = NotificationIds.For(notification.FireTime);
        log()?.Info($"Notifications: would show \"{notification.Title}\" at {notification.FireTime:yyyy-MM-dd HH:mm} as {id} (log only).");
        return id;
    }

    public void CancelNotification(int id) => log()?.Info($"Notifications: would cancel {id} (log only).");
}

/// <summary>Keeps every request in memory, for tests: the channels, what was sent and what was cancelled.</summary>
public sealed class RecordingNotifications : INotificationService
{
    public sealed record Sent(int Id, Notification Notification, string ChannelId);

    private int lastId;

    public List<NotificationChannel> Channels { get; } = new();
    public List<Sent> Scheduled { get; } = new();
    public List<int> Cancelled { get; } = new();

    /// <summary>Scheduled and not cancelled.</summary>
    public IEnumerable<Sent> Pending => Scheduled.Where(s => !Cancelled.Contains(s.Id));

    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

    public int SendNotification(Notification notification, string channelId)
    {
        var sent = new Sent(++lastId, notification, channelId);
        Scheduled.Add(sent);
        return sent.Id;
    }

    public void CancelNotification(int id) => Cancelled.Add(id);
}
