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

/// <summary>One implementation of each outside service the game talks to.</summary>
public sealed class ServiceSet
{
    public required IAdMediation AdMediation { get; init; }

    public required IAudioAds AudioAds { get; init; }

    public required IAppMetrics AppMetrics { get; init; }

    public required IAttribution Attribution { get; init; }

    public required IGameAnalytics GameAnalytics { get; init; }

    /// <summary>The product-analytics service; null where it is not part of the build.</summary>
    public IProductAnalytics? ProductAnalytics { get; init; }

    public required IConsentManagement ConsentManagement { get; init; }

    /// <summary>The platform's default shared preferences, where the consent service leaves its answers.</summary>
    public required ISharedPreferences SharedPreferences { get; init; }

    public required IGamesServices GamesServices { get; init; }

    public required IRemoteConfig RemoteConfig { get; init; }

    public required ILocalNotifications Notifications { get; init; }

    public required IDebugPanel DebugPanel { get; init; }

    public required IWebRequests WebRequests { get; init; }

    public required IIdentityProvider IdentityProvider { get; init; }

    /// <summary>The store that sells the packs paid with real money; null where the build has none.</summary>
    public IStore? Store { get; init; }
}
