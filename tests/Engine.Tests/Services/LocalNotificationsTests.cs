/*
 * Tests notification channels and schedules on the desktop, where they are stored in the data
 * directory, and in the fake, which holds them in memory. A restart is played by restarting _host
 * and building a new DesktopLocalNotifications over the same directory. Time comes from the
 * ManualClock, so hours or days pass by advancing it. A channel has to be registered before
 * anything can be scheduled on it.
 */
using Engine.Services.Notifications;

namespace Engine.Tests.Services;

public sealed class LocalNotificationsTests : IDisposable
{
    private static readonly NotificationChannel Channel = new("default", "Reminders", "Come back", NotificationImportance.High);
    private readonly TestHost _host = new();
    private readonly ManualClock _clock = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Channels_and_the_schedule_survive_a_restart_and_a_new_start_replaces_the_old_schedule()
    {
        var notifications = new DesktopLocalNotifications(_host.DataDirectory, _clock);
        notifications.RegisterChannel(Channel);
        notifications.Schedule("default", Request("Your cars miss you", TimeSpan.FromHours(24)));

        _host.Restart();
        _clock.Advance(TimeSpan.FromMinutes(10));
        notifications = new DesktopLocalNotifications(_host.DataDirectory, _clock);
        Assert.Equal(Channel, Assert.Single(notifications.Channels));
        Assert.Equal("Your cars miss you", Assert.Single(notifications.Pending).Request.Title);

        // Without this call the first schedule would remain beside the new one, and Assert.Single
        // below would fail.
        notifications.CancelAll();
        notifications.Schedule("default", Request("Your cars miss you", TimeSpan.FromHours(24)));
        _host.Restart();
        notifications = new DesktopLocalNotifications(_host.DataDirectory, _clock);

        var pending = Assert.Single(notifications.Pending);
        // The clock moved 10 minutes before the second schedule, so this fire time is 10 minutes
        // later than the first one and proves which of the two was kept.
        Assert.Equal(_clock.Now + TimeSpan.FromHours(24), pending.Request.FireTime);
    }

    [Fact]
    public void A_due_notification_fires_once_and_a_repeating_one_moves_to_its_next_time()
    {
        var notifications = new DesktopLocalNotifications(_host.DataDirectory, _clock);
        notifications.RegisterChannel(Channel);
        notifications.Schedule("default", Request("once", TimeSpan.FromHours(1)));
        notifications.Schedule("default", Request("daily", TimeSpan.FromDays(1), TimeSpan.FromDays(1)));
        // Taken before the clock moves, because the expected time counts from the moment of
        // scheduling.
        var start = _clock.Now;

        _clock.Advance(TimeSpan.FromDays(2.5));
        _host.Restart();
        notifications = new DesktopLocalNotifications(_host.DataDirectory, _clock);

        var pending = Assert.Single(notifications.Pending);
        Assert.Equal("daily", pending.Request.Title);
        // After 2.5 days the daily times at day 1 and day 2 have passed, so the next is day 3.
        // Missed repeats are skipped and do not pile up as pending entries.
        Assert.Equal(start + TimeSpan.FromDays(3), pending.Request.FireTime);
        Assert.True(_host.Logs.Contains("[LocalNotifications] fired \"once\"", LogLevel.Notice));
    }

    [Fact]
    public void A_notification_on_an_unregistered_channel_is_refused_with_an_error()
    {
        var notifications = new DesktopLocalNotifications(_host.DataDirectory, _clock);

        // The return value -1 means refused; the fake shows that an accepted notification gets a
        // number above zero.
        Assert.Equal(-1, notifications.Schedule("missing", Request("lost", TimeSpan.FromHours(1))));
        Assert.Empty(notifications.Pending);
        Assert.True(_host.Logs.Contains("[LocalNotifications] no channel \"missing\" is registered; the notification \"lost\" is not scheduled", LogLevel.Error));
    }

    [Fact]
    public void The_fake_keeps_its_schedule_in_memory_and_can_refuse()
    {
        var notifications = new FakeLocalNotifications(_clock);
        notifications.RegisterChannel(Channel);
        Assert.True(notifications.Schedule("default", Request("kept", TimeSpan.FromHours(1))) > 0);
        notifications.RefuseSchedules = true;

        Assert.Equal(-1, notifications.Schedule("default", Request("refused", TimeSpan.FromHours(1))));
        // A refusal leaves earlier notifications in place.
        Assert.Equal("kept", Assert.Single(notifications.Pending).Request.Title);
        notifications.CancelAll();
        Assert.Empty(notifications.Pending);
        Assert.Equal(1, notifications.CancelAllCalls);
    }

    /// <summary>
    /// Turns the delay into an absolute fire time from the clock at the moment of the call, so
    /// advancing the clock afterwards brings the notification closer. Without a repeat it fires
    /// once.
    /// </summary>
    private NotificationRequest Request(string title, TimeSpan delay, TimeSpan? repeat = null) =>
        new(title, "text", "icon_small", "icon_large", _clock.Now + delay, repeat);
}
