/*
 * Holds one in-memory fake per outside service and bundles them for the game code under test. The
 * fakes are created once with the object and stay reachable as typed properties, so a test can
 * script them and inspect what they recorded. Install passes a ServiceSet over those same
 * instances to GameServices, from where the game code reaches them.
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

/// <summary>A fake of every outside service, for tests: script the fakes, then install <see cref="Set"/>.</summary>
public sealed class FakeServices
{
    public FakeServices(bool withProductAnalytics = true, TimeProvider? clock = null)
    {
        // Passing false leaves this slot null in the set too, which lets a test run the game with
        // no product analytics.
        ProductAnalytics = withProductAnalytics ? new FakeProductAnalytics() : null;
        // Property initializers run before the constructor body, so SharedPreferences already
        // exists here, and the consent fake shares it with the set.
        ConsentManagement = new FakeConsentManagement(SharedPreferences);
        Notifications = new FakeLocalNotifications(clock);
    }

    public FakeAdMediation AdMediation { get; } = new();

    public FakeAudioAds AudioAds { get; } = new();

    public FakeAppMetrics AppMetrics { get; } = new();

    public FakeAttribution Attribution { get; } = new();

    public FakeGameAnalytics GameAnalytics { get; } = new();

    public FakeProductAnalytics? ProductAnalytics { get; }

    public MemorySharedPreferences SharedPreferences { get; } = new();

    public FakeConsentManagement ConsentManagement { get; }

    public FakeGamesServices GamesServices { get; } = new();

    public FakeRemoteConfig RemoteConfig { get; } = new();

    public FakeLocalNotifications Notifications { get; }

    public FakeDebugPanel DebugPanel { get; } = new();

    public FakeWebRequests WebRequests { get; } = new();

    public FakeIdentityProvider IdentityProvider { get; } = new();

    public FakeStore Store { get; } = new();

    /// <summary>
    /// Each read builds a new ServiceSet, but over the same fakes, so scripting a fake after
    /// Install still takes effect.
    /// </summary>
    public ServiceSet Set => new()
    {
        AdMediation = AdMediation,
        AudioAds = AudioAds,
        AppMetrics = AppMetrics,
        Attribution = Attribution,
        GameAnalytics = GameAnalytics,
        ProductAnalytics = ProductAnalytics,
        ConsentManagement = ConsentManagement,
        SharedPreferences = SharedPreferences,
        GamesServices = GamesServices,
        RemoteConfig = RemoteConfig,
        Notifications = Notifications,
        DebugPanel = DebugPanel,
        WebRequests = WebRequests,
        IdentityProvider = IdentityProvider,
        Store = Store,
    };

    /// <summary>Installs these fakes as the game's services.</summary>
    public FakeServices Install()
    {
        // Replaces whatever set was installed before; returning this object lets a test construct,
        // install and keep the fakes in one expression.
        GameServices.Install(Set);
        return this;
    }
}
