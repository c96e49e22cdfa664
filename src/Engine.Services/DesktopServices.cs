/*
 * Fills a ServiceSet with one desktop implementation per slot, from a host and an options record.
 * Create settles the data directory and the clock once, so the services that take them share one
 * folder and one time source. The finished set is only returned; nothing here installs it, which
 * is the job of GameServices.Install.
 */
using Engine.Services.Ads;
using Engine.Services.Analytics;
using Engine.Services.AudioAds;
using Engine.Services.Consent;
using Engine.Services.Debug;
using Engine.Services.Games;
using Engine.Services.Identity;
using Engine.Services.Notifications;
using Engine.Services.Remote;
using Engine.Services.Store;
using Engine.Services.Web;

namespace Engine.Services;

/// <summary>Builds the desktop stand-ins of every outside service, each keeping its state in the host's data directory.</summary>
public static class DesktopServices
{
    public static ServiceSet Create(GameHost host, DesktopServiceOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new DesktopServiceOptions();
        var dir = host.DataDirectory;
        var clock = options.Clock ?? host.Device.Clock;
        // Built ahead of the set because this one instance goes to two places: consent management
        // works on it, and the set exposes it as SharedPreferences.
        var preferences = new StoredSharedPreferences(dir, clock);
        // Building the set already touches the host: the debug panel's constructor adds a handler
        // to its Input phase, so each call to Create adds another.
        return new ServiceSet
        {
            AdMediation = new DesktopAdMediation(options.Ads),
            AudioAds = new DesktopAudioAds(),
            AppMetrics = new DesktopAppMetrics(dir, clock),
            Attribution = new DesktopAttribution(dir, clock),
            GameAnalytics = new DesktopGameAnalytics(dir, clock),
            ProductAnalytics = new DesktopProductAnalytics(dir, clock),
            ConsentManagement = new DesktopConsentManagement(dir, preferences, options.ConsentRegulated),
            SharedPreferences = preferences,
            GamesServices = new DesktopGamesServices(dir, options.Achievements, clock),
            RemoteConfig = new DesktopRemoteConfig(dir, options.RemoteConfigDelaySeconds, options.RemoteConfigFails, clock),
            Notifications = new DesktopLocalNotifications(dir, clock),
            DebugPanel = new DesktopDebugPanel(host),
            WebRequests = new DesktopWebRequests(),
            IdentityProvider = new DesktopIdentityProvider(dir),
            Store = new DesktopStore(options.StorePrices),
        };
    }
}
