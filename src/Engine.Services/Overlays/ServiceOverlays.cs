using Engine.Scenes;
using Engine.Services.Ads;
using Engine.Services.AudioAds;
using Engine.Services.Consent;
using Engine.Services.Debug;
using Engine.Services.Store;
using Engine.UI;

namespace Engine.Services.Overlays;

/// <summary>
/// What the desktop stand-ins show on screen: the full-screen ad, the banner strip, the consent
/// form, the store's test card, the audio-ad icon and the debug panel, on one canvas above every other and kept across
/// scene loads. Only the services that are desktop stand-ins get an overlay.
/// </summary>
public static class ServiceOverlays
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 30000;

    public static SceneObject Install(ServiceSet services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var root = SceneObject.CreateUI("Service overlays");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasRaycaster>();
        root.KeepAcrossSceneLoads();
        var parent = root.Transform;

        // Later children draw on top: the banner under the ad, the debug panel over everything.
        if (services.AdMediation is DesktopAdMediation ads)
        {
            OverlayKit.Fill("Banner strip", parent).SceneObject.AddComponent<BannerStrip>().Bind(ads);
        }

        if (services.AudioAds is DesktopAudioAds audio)
        {
            OverlayKit.Fill("Audio-ad icon", parent).SceneObject.AddComponent<AudioIconOverlay>().Bind(audio);
        }

        if (services.AdMediation is DesktopAdMediation fullScreen)
        {
            OverlayKit.Fill("Ad overlay", parent).SceneObject.AddComponent<AdOverlay>().Bind(fullScreen);
        }

        if (services.ConsentManagement is DesktopConsentManagement consent)
        {
            OverlayKit.Fill("Consent form", parent).SceneObject.AddComponent<ConsentFormOverlay>().Bind(consent);
        }

        if (services.Store is DesktopStore store)
        {
            OverlayKit.Fill("Store card", parent).SceneObject.AddComponent<StoreCardOverlay>().Bind(store);
        }

        if (services.DebugPanel is DesktopDebugPanel debug)
        {
            OverlayKit.Fill("Debug panel", parent).SceneObject.AddComponent<DebugPanelOverlay>().Bind(debug);
        }

        return root;
    }
}
