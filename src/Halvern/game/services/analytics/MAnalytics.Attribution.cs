using Engine;
using Engine.Services;
using Engine.Services.Analytics;
using Engine.Timing;

namespace Halvern.AppManagers;

/// <summary>
/// The attribution service's start and its install data, which become the product-analytics user
/// properties "media_source" and "campaign". The service may call back on any thread, so each
/// callback moves to the main loop before it touches the stored settings.
/// </summary>
public sealed partial class MAnalytics : IAttributionListener
{
    private const string MEDIA_SOURCE = "media_source";
    private const string CAMPAIGN = "campaign";
    private const string ORGANIC_MEDIA_SOURCE = "organic";
    private const string NO_CAMPAIGN = "None";

    public void OnInstallDataReceived(string data) => OnMainLoop(() => HandleInstallData(data));

    public void OnInstallDataFailed(string error) => OnMainLoop(() => LogError("Install data failed: " + error));

    public void OnAppOpenDataReceived(string data) => OnMainLoop(() => ReadAttributionData(data));

    public void OnAppOpenDataFailed(string error) => OnMainLoop(() => LogError("App-open data failed: " + error));

    /// <summary>An answer that arrives after the game has ended has nowhere to go; it must not take the process down.</summary>
    private static void OnMainLoop(Action action)
    {
        if (GameHost.Current != null)
        {
            LoopTiming.Post(action);
        }
    }

    private void InitAttribution()
    {
        var attribution = GameServices.Current.Attribution;
        var config = _attributionConfig;
        if (config.isDebug)
        {
            attribution.SetDebugLogging(true);
        }

        attribution.Initialise(config.devKey, config.appID, config.getConversionData ? this : null);
        if (!string.IsNullOrEmpty(AppCore.AppLoader.UserId))
        {
            attribution.SetCustomerUserId(AppCore.AppLoader.UserId);
        }

        attribution.Start();
    }

    private static IReadOnlyDictionary<string, object?> ReadAttributionData(string? data)
    {
        GameServices.Current.Attribution.WriteLog(data ?? string.Empty);
        return ConversionData.Parse(data);
    }

    /// <summary>Only data with an install status says where the install came from.</summary>
    private void HandleInstallData(string? data)
    {
        var fields = ReadAttributionData(data);
        if (!fields.TryGetValue(ConversionData.InstallStatusKey, out var status) || _mData is not { } playerData)
        {
            return;
        }

        var organic = status is string text && text == ConversionData.Organic;
        var mediaSource = organic ? ORGANIC_MEDIA_SOURCE : Text(fields, MEDIA_SOURCE) ?? ORGANIC_MEDIA_SOURCE;
        var campaign = organic ? NO_CAMPAIGN : Text(fields, CAMPAIGN) ?? NO_CAMPAIGN;
        var productAnalytics = GameServices.Current.ProductAnalytics;
        productAnalytics?.SetUserProperty(MEDIA_SOURCE, mediaSource);
        productAnalytics?.SetUserProperty(CAMPAIGN, campaign);
        playerData.SetUserProperty(MEDIA_SOURCE, mediaSource);
        playerData.SetUserProperty(CAMPAIGN, campaign);
        GameHost.Require.Settings.Save();
    }

    private static string? Text(IReadOnlyDictionary<string, object?> fields, string key) =>
        fields.TryGetValue(key, out var value) && value != null ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) : null;
}
