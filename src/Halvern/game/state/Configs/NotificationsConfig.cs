/*
 * Holds the local-notification settings as plain fields that ConfigLibrary fills from JSON by
 * field name. A field the JSON leaves out keeps its initial value, and a JSON name without a
 * matching field fails the load, so a rename here must be made in the asset too.
 */
namespace Halvern.Configs;

/// <summary>Local notifications: channels, default icons and the notifications scheduled at launch.</summary>
public sealed class NotificationsConfig : ConfigAsset
{
    public ChannelsDictionary NotificationChannels = new();
    public string DefaultSmallIconIdentifier = string.Empty;
    public string DefaultLargeIconIdentifier = string.Empty;
    public List<NotificationData> DefaultLaunchNotifications = [];

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public List<NotificationData> LaunchFromNotificationNotifications = [];

    public sealed class ChannelsDictionary : SerializableDictionary<NotificationChannel, NotificationChannelData>
    {
    }

    public sealed class NotificationData
    {
        public string Title = string.Empty;
        public string Text = string.Empty;
        public string SmallIconIdentifier = string.Empty;
        public string LargeIconIdentifier = string.Empty;
        public int DelayInMinutes;
        public int DebugDelayInMinutes;
        public bool Repeatable;
        /// <summary>
        /// Written in the JSON by name, as "Default"; the number 0 is refused. Left out, it is
        /// Default, the enum's zero value.
        /// </summary>
        public NotificationChannel Channel;
    }

    public sealed class NotificationChannelData
    {
        public string Id = string.Empty;
        public string Name = string.Empty;
        public string Description = string.Empty;
    }
}
