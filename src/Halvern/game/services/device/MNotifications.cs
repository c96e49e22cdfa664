using System.Globalization;
using Engine;
using Engine.Services;
using Engine.Services.Notifications;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>
/// The launch reminders: at every start of the main scene the channels are registered, everything the
/// game scheduled before is cancelled and the asset's launch notifications are scheduled anew, so the
/// reminders always count from the latest launch.
/// </summary>
public sealed class MNotifications : Manager<MNotifications>
{
    /// <summary>Set when the game is authored.</summary>
    public NotificationsConfig? _notificationsConfig;

    /// <summary>Set when the game is authored; the debug delays count only with the debug panel.</summary>
    public bool _useDebugDurations;

    private ILocalNotifications? _notifications;

    protected override async Task ManagerInitialization()
    {
        if (_notificationsConfig == null)
        {
            LogError("NotificationsConfig is not stated");
            AbortRegistration();
            return;
        }

        var config = await Managers.ResolveAsync<MConfig>();
        if (_useDebugDurations && config?.Dev.EnableDevPanel != true)
        {
            _useDebugDurations = false;
        }

        _notifications = GameServices.IsInstalled ? GameServices.Current.Notifications : null;
        if (_notifications == null)
        {
            LogError("The local notifications are not available; nothing is scheduled");
            return;
        }

        InitAndroidChannels();
        ScheduleAllNotifications();
    }

    private void InitAndroidChannels()
    {
        foreach (var (_, channel) in _notificationsConfig!.NotificationChannels)
        {
            _notifications!.RegisterChannel(new Engine.Services.Notifications.NotificationChannel(
                channel.Id,
                channel.Name,
                channel.Description,
                NotificationImportance.High,
                BypassDoNotDisturb: false,
                ShowBadge: true,
                Lights: false,
                Vibration: true,
                Visibility: LockScreenVisibility.Public));
        }
    }

    private void ScheduleAllNotifications()
    {
        // Checked before anything is cancelled, so one bad entry costs only itself.
        var schedulable = new List<(NotificationsConfig.NotificationData Data, string ChannelId)>();
        foreach (var data in _notificationsConfig!.DefaultLaunchNotifications)
        {
            if (!_notificationsConfig.NotificationChannels.TryGetValue(data.Channel, out var channel))
            {
                LogError($"Notification \"{data.Title}\": the channel {data.Channel} is not in the notifications settings; it is not scheduled");
            }
            else if (Delay(data) <= 0)
            {
                LogError(string.Format(CultureInfo.InvariantCulture, "Notification \"{0}\": its delay of {1} minutes is not positive; it is not scheduled", data.Title, Delay(data)));
            }
            else
            {
                schedulable.Add((data, channel.Id));
            }
        }

        _notifications!.CancelAll();
        foreach (var (data, channelId) in schedulable)
        {
            ScheduleNotification(data, channelId);
        }
    }

    private int Delay(NotificationsConfig.NotificationData data) => _useDebugDurations ? data.DebugDelayInMinutes : data.DelayInMinutes;

    private void ScheduleNotification(NotificationsConfig.NotificationData data, string channelId)
    {
        var smallIcon = data.SmallIconIdentifier.Length > 0 ? data.SmallIconIdentifier : _notificationsConfig!.DefaultSmallIconIdentifier;
        var largeIcon = data.LargeIconIdentifier.Length > 0 ? data.LargeIconIdentifier : _notificationsConfig!.DefaultLargeIconIdentifier;
        var fireTime = GameHost.Require.Device.Clock.GetLocalNow().AddMinutes(Delay(data));

        // The repeat keeps the ordinary delay, also with the debug delays.
        TimeSpan? repeat = data.Repeatable ? TimeSpan.FromMinutes(data.DelayInMinutes) : null;
        _notifications!.Schedule(channelId, new NotificationRequest(data.Title, data.Text, smallIcon, largeIcon, fireTime, repeat));
    }
}
