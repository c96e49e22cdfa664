/*
 * Checks what MNotifications schedules when it starts, using a fake notification service and a
 * clock the test controls. A test builds its settings in memory with Config and Reminder, passes
 * them to Start, and reads back the pending requests, channels and cancel calls. Start makes the
 * configuration object once per test but a new manager at each call, so calling it twice plays two
 * launches on one device. Starting takes a few frames, which is why due times are compared through
 * AssertDue and its small tolerance.
 */
using Engine;
using Engine.Scenes;
using Engine.Services.Notifications;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Channel = Engine.Services.Notifications.NotificationChannel;
using Data = Halvern.Configs.NotificationsConfig.NotificationData;

namespace Halvern.Tests.Game.Services.Device;

public sealed class MNotificationsTests : IDisposable
{
    private const string PREFIX = "<b>[MNotifications]:</b> ";
    private const string CHANNEL = "reminders";
    private readonly TestHost _game = new(fakeServices: true);
    /// <summary>
    /// Kept between calls of Start so that a second launch in the same test reuses it. The devPanel
    /// argument therefore counts only in the first call.
    /// </summary>
    private MConfig? _config;

    private FakeLocalNotifications Notifications => _game.Services.Notifications;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Two_starts_ten_minutes_apart_leave_one_reminder_due_a_day_after_the_second()
    {
        var config = Config(Reminder("Come back", 1440));
        var first = Start(config);
        _game.Wait(600);
        // The first manager is destroyed and a frame is run before the second is made, so the two
        // never work side by side.
        first.SceneObject.Destroy();
        _game.Step();

        var secondStart = _game.Device.Clock.GetUtcNow();
        Start(config);

        var pending = Assert.Single(Notifications.Pending);
        AssertDue(secondStart + TimeSpan.FromHours(24), pending.Request.FireTime);
        Assert.Null(pending.Request.RepeatInterval);
        // Each start cancels everything before it schedules, which is what keeps a second launch
        // from doubling the reminders.
        Assert.Equal(2, Notifications.CancelAllCalls);
    }

    [Fact]
    public void A_repeatable_reminder_repeats_every_day_after_it_first_fires()
    {
        var start = _game.Device.Clock.GetUtcNow();
        Start(Config(Reminder("Daily", 1440, repeatable: true)));

        var pending = Assert.Single(Notifications.Pending);
        Assert.Equal(TimeSpan.FromHours(24), pending.Request.RepeatInterval);
        // After 25 hours the firing at 24 hours has passed, so the one pending entry must have
        // moved on to 48 hours.
        _game.Wait(TimeSpan.FromHours(25).TotalSeconds);
        AssertDue(start + TimeSpan.FromHours(48), Assert.Single(Notifications.Pending).Request.FireTime);
    }

    /// <summary>
    /// Only the row with both flags set gets the 3 minute delay; either flag alone leaves the
    /// normal 1440.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1440)]
    [InlineData(true, true, 3)]
    [InlineData(false, true, 1440)]
    public void The_debug_delays_are_used_only_with_the_debug_panel(bool useDebugDurations, bool devPanel, int minutes)
    {
        var config = Config(Reminder("Soon", 1440, debugDelay: 3, repeatable: true));
        var start = _game.Device.Clock.GetUtcNow();

        Start(config, useDebugDurations, devPanel);

        var request = Assert.Single(Notifications.Pending).Request;
        AssertDue(start + TimeSpan.FromMinutes(minutes), request.FireTime);
        // The debug delay shortens only the first wait. The repeat interval still comes from the
        // normal delay, in the debug case as well.
        Assert.Equal(TimeSpan.FromMinutes(1440), request.RepeatInterval);
    }

    [Fact]
    public void Empty_icons_take_the_assets_defaults_and_named_ones_stay()
    {
        var own = Reminder("Own icons", 60);
        own.SmallIconIdentifier = "small_own";
        own.LargeIconIdentifier = "large_own";

        Start(Config(Reminder("Default icons", 30), own));

        // The reminders are 30 and 60 minutes away, so list order and due order agree and the
        // indexes below hold under either.
        var requests = Notifications.Pending.Select(p => p.Request).ToArray();
        Assert.Equal(("icon_s", "icon_l"), (requests[0].SmallIcon, requests[0].LargeIcon));
        Assert.Equal(("small_own", "large_own"), (requests[1].SmallIcon, requests[1].LargeIcon));
        Assert.Equal(("Default icons", "Text of Default icons"), (requests[0].Title, requests[0].Text));
    }

    [Fact]
    public void The_channels_are_registered_loud_with_a_badge_vibration_no_lights_and_public()
    {
        Start(Config(Reminder("Any", 30)));

        // The service's channel type shares its name with the one in the game's settings, hence
        // the alias. The named arguments spell out the flags that the manager sets itself, as the
        // settings built here give only an id, a name and a description.
        Assert.Equal(
            [new Channel(CHANNEL, "Reminders", "About the roads", NotificationImportance.High, BypassDoNotDisturb: false, ShowBadge: true, Lights: false, Vibration: true, Visibility: LockScreenVisibility.Public)],
            Notifications.Channels);
        Assert.Equal(CHANNEL, Assert.Single(Notifications.Pending).ChannelId);
    }

    [Fact]
    public void The_fire_time_is_the_devices_local_time()
    {
        // The zone has to be set before the start, when the fire time is worked out. Subtracting
        // two DateTimeOffset values compares instants and ignores their offsets, so AssertDue
        // alone would not notice a wrong zone and the offset gets its own assertion.
        _game.Device.Clock.SetTimeZone(TimeZoneInfo.CreateCustomTimeZone("Minus5", TimeSpan.FromHours(-5), "Minus5", "Minus5"));

        Start(Config(Reminder("Local", 90)));

        var fire = Assert.Single(Notifications.Pending).Request.FireTime;
        Assert.Equal(TimeSpan.FromHours(-5), fire.Offset);
        AssertDue(TestHost.DefaultStartTime + TimeSpan.FromMinutes(90), fire);
    }

    [Fact]
    public void Without_the_asset_nothing_is_cancelled_and_the_manager_stays_unregistered()
    {
        Start(null);

        Assert.Equal([PREFIX + "NotificationsConfig is not stated"], _game.Messages(LogLevel.Error));
        // The manager gives up before cancelling, so reminders from an earlier launch would stay
        // in place.
        Assert.Equal(0, Notifications.CancelAllCalls);
        Assert.Null(Managers.Resolve<MNotifications>());
    }

    [Fact]
    public void A_reminder_on_a_channel_missing_from_the_asset_is_skipped_and_the_rest_are_scheduled()
    {
        var lost = Reminder("Lost", 60);
        // Config sets up only the Default channel, so the value 7 has no entry and the error
        // prints it as a number.
        lost.Channel = (Halvern.Configs.NotificationChannel)7;
        var config = Config(Reminder("Kept", 1440));
        Start(config).SceneObject.Destroy();
        // The bad reminder goes first in the list, so the test fails if skipping it also drops
        // those that follow.
        config.DefaultLaunchNotifications.Insert(0, lost);
        _game.Wait(60);
        _game.Step();

        Start(config, name: "again");

        Assert.Equal(["Kept"], Notifications.Pending.Select(p => p.Request.Title));
        Assert.Equal([PREFIX + "Notification \"Lost\": the channel 7 is not in the notifications settings; it is not scheduled"], _game.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Zero is refused as well as a negative delay; the smallest delay accepted is above zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void A_reminder_without_a_positive_delay_is_skipped_with_an_error(int delay)
    {
        Start(Config(Reminder("Now", delay), Reminder("Later", 60)));

        Assert.Equal(["Later"], Notifications.Pending.Select(p => p.Request.Title));
        Assert.Equal([PREFIX + $"Notification \"Now\": its delay of {delay} minutes is not positive; it is not scheduled"], _game.Messages(LogLevel.Error));
    }

    /// <summary>Due at <paramref name="expected"/>, counted from a start at most a few frames later.</summary>
    private static void AssertDue(DateTimeOffset expected, DateTimeOffset fireTime) =>
        Assert.InRange(fireTime - expected, TimeSpan.Zero, TimeSpan.FromSeconds(0.1));

    /// <summary>
    /// Icons are left unset, which is the case that falls back to the defaults in Config. The debug
    /// delay of 1 minute differs from the delays used in the tests, so using it by mistake would
    /// show up in the due time.
    /// </summary>
    private static Data Reminder(string title, int delay, int debugDelay = 1, bool repeatable = false) => new()
    {
        Title = title,
        Text = "Text of " + title,
        DelayInMinutes = delay,
        DebugDelayInMinutes = debugDelay,
        Repeatable = repeatable,
        Channel = Halvern.Configs.NotificationChannel.Default,
    };

    private static NotificationsConfig Config(params Data[] notifications)
    {
        var config = new NotificationsConfig { DefaultSmallIconIdentifier = "icon_s", DefaultLargeIconIdentifier = "icon_l" };
        config.NotificationChannels[Halvern.Configs.NotificationChannel.Default] =
            new NotificationsConfig.NotificationChannelData { Id = CHANNEL, Name = "Reminders", Description = "About the roads" };
        config.DefaultLaunchNotifications.AddRange(notifications);
        return config;
    }

    /// <summary>Starts the manager (and the configuration once) and lets its start-up run.</summary>
    private MNotifications Start(NotificationsConfig? config, bool useDebugDurations = false, bool devPanel = false, string name = "MNotifications")
    {
        MNotifications manager;
        // Start-up is held back until this block ends, so the manager first runs with its settings
        // and flags in place. Without it the manager could start before the fields are assigned
        // and report missing settings.
        using (_game.Host.Scenes.DeferLifecycle())
        {
            if (_config == null)
            {
                _config = new SceneObject("MConfig").AddComponent<MConfig>();
                _config.Dev.EnableDevPanel = devPanel;
            }

            manager = new SceneObject(name).AddComponent<MNotifications>();
            manager._notificationsConfig = config;
            manager._useDebugDurations = useDebugDurations;
        }

        // The frames let the deferred start-up run to its end before the test looks at the
        // results.
        _game.Step(3);
        return manager;
    }
}
