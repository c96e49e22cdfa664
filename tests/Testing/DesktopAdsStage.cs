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
    private readonly TestHost _host;

    private DesktopAdsStage(TestHost host, SceneObject overlays)
    {
        _host = host;
        Overlays = overlays;
    }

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

    public SceneObject Overlays { get; }

    /// <summary>Whether an overlay label reading <paramref name="text"/> is on screen.</summary>
    public bool Shown(string text) =>
        Overlays.GetComponentsInChildren<Label>().Any(l => l.Text == text && l.SceneObject.ActiveInHierarchy);

    /// <summary>Presses the overlay's button labelled <paramref name="label"/> with a finger.</summary>
    public void Press(string label)
    {
        var text = Overlays.GetComponentsInChildren<Label>().Single(l => l.Text == label && l.SceneObject.ActiveInHierarchy);
        var button = text.GetComponentInParent<Button>()!.SceneObject.RectTransform!;
        // The overlays are drawn in screen pixels: their corners are where the finger goes.
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _host.Host.Input.PointerDown(centre);
        _host.Step();
        _host.Host.Input.PointerUp(centre);
        _host.Step();
    }
}
