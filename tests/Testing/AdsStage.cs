using Engine.Scenes;
using Engine.Services;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;
using Orlick.Modules.Network;

namespace Halvern.Testing;

/// <summary>
/// The ads manager with its mediation controller outside a started game, on the installed services (fakes
/// unless the test installed others), with the managers it waits for. Its units are the test units below.
/// </summary>
public static class AdsStage
{
    public const string SdkKey = "test-sdk-key";
    public const string RewardedUnit = "test-rewarded";
    public const string InterstitialUnit = "test-interstitial";
    public const string BannerUnit = "test-banner";

    /// <summary>The settings the game authors, with the test units, no consent question and no banner at start.</summary>
    public static AdsConfig Config() => new()
    {
        SdkKey = SdkKey,
        RewardedAdUnitId = RewardedUnit,
        InterstitialAdUnitId = InterstitialUnit,
        BannerAdUnitId = BannerUnit,
    };

    /// <summary>
    /// Adds the ads manager and the network manager it waits for; the caller adds the configuration, the
    /// player data and the game mode, in the same deferred creation.
    /// </summary>
    public static MAds Add(AdsConfig? config = null, float sdkInitTimeout = 10f)
    {
        if (!GameServices.IsInstalled)
        {
            new FakeServices().Install();
        }

        new SceneObject(nameof(MNetwork)).AddComponent<MNetwork>();
        return AdsBuilder.Ads(null, config ?? Config(), sdkInitTimeout);
    }

    /// <summary>
    /// The ads manager with everything it waits for (configuration at its defaults, player data, game
    /// mode, network), run until it has registered.
    /// </summary>
    public static MAds Start(TestHost host, AdsConfig? config = null, float sdkInitTimeout = 10f, Action<MConfig>? tune = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        MAds ads;
        using (host.Host.Scenes.DeferLifecycle())
        {
            var mConfig = new SceneObject(nameof(MConfig)).AddComponent<MConfig>();
            tune?.Invoke(mConfig);
            new SceneObject(nameof(MData)).AddComponent<MData>();
            new SceneObject(nameof(MGameMode)).AddComponent<MGameMode>();
            ads = Add(config, sdkInitTimeout);
        }

        host.RunUntil(() => Managers.Resolve<MAds>() != null, maxSeconds: 2);
        return ads;
    }
}
