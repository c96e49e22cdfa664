using System.Numerics;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Overlays;
using Engine.UI;
using Pavlet;

namespace Halvern.Testing;

/// <summary>
/// The desktop's ad stand-in with its on-screen overlays and short ads, installed on a host before its game
/// starts, with the consent already given; a finger presses the overlay's buttons.
/// </summary>
public sealed class DesktopAdsStage
{
    private readonly OverlayDriver _driver;

    private DesktopAdsStage(TestHost host, SceneObject overlays) => _driver = new OverlayDriver(host, overlays);

    /// <summary>Rewarded ads of 2 s that load in 0.2 s.</summary>
    public static DesktopAdsStage Install(TestHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Settings.SetInt(UserConsentManager.GDPR_CONSENT_KEY, 1);
        var services = DesktopServices.Create(host.Host, new DesktopServiceOptions
        {
            Ads = new DesktopAdOptions { InitialiseSeconds = 0.1, LoadSeconds = 0.2, RewardedSeconds = 2, InterstitialSeconds = 1 },
        });
        GameServices.Install(services);
        return new DesktopAdsStage(host, ServiceOverlays.Install(services));
    }

    public SceneObject Overlays => _driver.Overlays;

    /// <summary>Whether an overlay label reading <paramref name="text"/> is on screen.</summary>
    public bool Shown(string text) => _driver.Shown(text);

    /// <summary>Presses the overlay's button labelled <paramref name="label"/> with a finger.</summary>
    public void Press(string label) => _driver.Press(label);
}
