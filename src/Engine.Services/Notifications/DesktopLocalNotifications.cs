namespace Engine.Services.Notifications;

/// <summary>
/// Local notifications on the desktop: channels and the schedule are kept in "notifications.json".
/// A notification whose time has come fires (a log line) the next time the schedule is looked at,
/// also after a restart; a repeating one then moves on to its next time.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";
    private const string Tag = "LocalNotifications";
    private readonly string _path;
    private readonly TimeProvider _clock;
    private readonly NotificationBook _book;

    public DesktopLocalNotifications(string dataDirectory, TimeProvider? clock = null)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _clock = clock ?? TimeProvider.System;
        _book = JsonFiles.Read<NotificationBook>(_path, Tag);
    }

    public IReadOnlyList<NotificationChannel> Channels => _book.Channels.ToArray();

    public IReadOnlyList<ScheduledNotification> Pending
    {
        get
        {
            if (_book.FireDue(_clock.GetUtcNow()))
            {
                Save();
            }

            return _book.Pending.ToArray();
        }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        _book.Register(channel);
        Save();
    }

    public void CancelAll()
    {
        _book.Pending.Clear();
        Save();
    }

    public int Schedule(string channelId, NotificationRequest request)
    {
        var id = _book.Schedule(channelId, request);
        if (id > 0)
        {
            Save();
        }

        return id;
    }

    private void Save() => JsonFiles.Write(_path, _book, Tag);
}
