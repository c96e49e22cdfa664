/*
 * Builds a set of outside services for a test by taking each replaceable service from the caller
 * where one is given and from the fakes otherwise. It only returns the set; putting it to use is
 * left to the caller.
 */
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Consent;
using Engine.Services.Remote;
using Engine.Services.Store;
using Engine.Services.Web;

namespace Halvern.Testing;

/// <summary>The fakes of every outside service but the ones a test wants real (the desktop's, say).</summary>
public static class MixedServices
{
    /// <summary>
    /// Null means "use the fake", so a service cannot be left out this way: Of(fakes, store: s)
    /// yields s as Store and the fakes' own for the other fourteen.
    /// </summary>
    public static ServiceSet Of(
        FakeServices fakes,
        IAdMediation? adMediation = null,
        IRemoteConfig? remoteConfig = null,
        IWebRequests? webRequests = null,
        IConsentManagement? consentManagement = null,
        IStore? store = null)
    {
        // Needed even when all five replacements are given, since the remaining services are read
        // from the fakes regardless.
        ArgumentNullException.ThrowIfNull(fakes);
        return new ServiceSet
        {
            AdMediation = adMediation ?? fakes.AdMediation,
            AudioAds = fakes.AudioAds,
            AppMetrics = fakes.AppMetrics,
            Attribution = fakes.Attribution,
            GameAnalytics = fakes.GameAnalytics,
            ProductAnalytics = fakes.ProductAnalytics,
            ConsentManagement = consentManagement ?? fakes.ConsentManagement,
            SharedPreferences = fakes.SharedPreferences,
            GamesServices = fakes.GamesServices,
            RemoteConfig = remoteConfig ?? fakes.RemoteConfig,
            Notifications = fakes.Notifications,
            DebugPanel = fakes.DebugPanel,
            WebRequests = webRequests ?? fakes.WebRequests,
            IdentityProvider = fakes.IdentityProvider,
            Store = store ?? fakes.Store,
        };
    }
}
