namespace Engine.Services.Notifications;

/// <summary>
/// The rules both notification stand-ins keep: channels by id, schedules only on registered channels,
/// and, when time passes, firing due notifications (a repeating one moves on to its next time).
/// </summary>
internal sealed class NotificationBook
{
    private const string Tag = "[LocalNotifications] ";

    public List<NotificationChannel> Channels { get; set; } = new();

    public List<ScheduledNotification> Pending { get; set; } = new();

    public int NextId { get; set; } = 1;

    internal void Register(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        Channels.RemoveAll(c => c.Id == channel.Id);
        Channels.Add(channel);
    }

    internal int Schedule(string channelId, NotificationRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!Channels.Exists(c => c.Id == channelId))
        {
            Log.Error(Tag + "no channel \"" + channelId + "\" is registered; the notification \"" + request.Title + "\" is not scheduled");
            return -1;
        }

        if (request.RepeatInterval is { } interval && interval <= TimeSpan.Zero)
        {
            Log.Warning(Tag + "the repeat interval of \"" + request.Title + "\" is not positive; it fires once");
            request = request with { RepeatInterval = null };
        }

        var id = NextId++;
        Pending.Add(new ScheduledNotification(id, channelId, request));
        Pending.Sort(static (a, b) => a.Request.FireTime.CompareTo(b.Request.FireTime));
        return id;
    }

    /// <summary>Fires what is due at <paramref name="now"/>; answers whether anything fired.</summary>
    internal bool FireDue(DateTimeOffset now)
    {
        var fired = false;
        for (var i = 0; i < Pending.Count; i++)
        {
            var n = Pending[i];
            if (n.Request.FireTime > now)
            {
                continue;
            }

            fired = true;
            // On the desktop the log line is how a reminder reaches the player, so no build silences it.
            Log.Notice(Tag + "fired \"" + n.Request.Title + "\"");
            if (n.Request.RepeatInterval is { } interval)
            {
                var missed = (long)((now - n.Request.FireTime).Ticks / interval.Ticks) + 1;
                Pending[i] = n with { Request = n.Request with { FireTime = n.Request.FireTime + (interval * missed) } };
            }
            else
            {
                Pending.RemoveAt(i--);
            }
        }

        if (fired)
        {
            Pending.Sort(static (a, b) => a.Request.FireTime.CompareTo(b.Request.FireTime));
        }

        return fired;
    }
}
