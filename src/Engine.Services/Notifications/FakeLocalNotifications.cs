namespace Engine.Services.Notifications;

/// <summary>Local notifications in memory for tests; a test may make the platform refuse every schedule.</summary>
public sealed class FakeLocalNotifications : ILocalNotifications
{
    private readonly NotificationBook _book = new();
    private readonly TimeProvider _clock;

    public FakeLocalNotifications(TimeProvider? clock = null) => _clock = clock ?? TimeProvider.System;

    /// <summary>The platform refuses to schedule (notifications switched off for the application).</summary>
    public bool RefuseSchedules { get; set; }

    public int CancelAllCalls { get; private set; }

    public IReadOnlyList<NotificationChannel> Channels => _book.Channels.ToArray();

    public IReadOnlyList<ScheduledNotification> Pending
    {
        get
        {
            _book.FireDue(_clock.GetUtcNow());
            return _book.Pending.ToArray();
        }
    }

    public void RegisterChannel(NotificationChannel channel) => _book.Register(channel);

    public void CancelAll()
    {
        CancelAllCalls++;
        _book.Pending.Clear();
    }

    public int Schedule(string channelId, NotificationRequest request) => RefuseSchedules ? -1 : _book.Schedule(channelId, request);
}
