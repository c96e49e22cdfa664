/*
 * Finds the user's country through a web lookup and keeps the last good answer in the host's
 * settings store. The base address is shared static state, so SetBaseAddress has to run before Get
 * builds its request. Get tries the stored code first, then calls GetInternal, which polls the
 * request once per frame and turns a failure into a log line plus the stored code. Get alone
 * writes the store, and only for an answer that came from the service, so a fallback does not
 * renew the fetch date.
 */
using System.Text.Json;
using Engine;
using Engine.Services;
using Engine.Services.Web;
using Engine.Timing;

namespace Pavlet.RegionUtility.Runtime;

/// <summary>
/// The user's country from the geo-IP service, as a lower-case two-letter code, looked up at most once a
/// day in release builds. A failed lookup answers the code stored by the last good one, or nothing.
/// </summary>
public static class RegionCode
{
    public const int RequestTimeoutSeconds = 7;
    public const int LogBodyPreviewChars = 300;
    public const string EndpointPath = "/mycountry";
    public const string RegionKey = "CMP_region_code";
    public const string FetchDateKey = "CMP_date_country_fetched";

    /// <summary>
    /// The serializer skips public fields by default, and country_code is a field; without
    /// IncludeFields each answer would be logged as missing its country code.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
    private static string _baseAddress = string.Empty;

    static RegionCode() => GameHost.RegisterStaticReset(static () => _baseAddress = string.Empty);

    /// <summary>The geo-IP endpoint: the configured base address and the service's path.</summary>
    public static string Endpoint => _baseAddress.TrimEnd('/') + EndpointPath;

    /// <summary>Sets the geo-IP service's base address (from the consent settings).</summary>
    public static void SetBaseAddress(string baseAddress) => _baseAddress = baseAddress ?? string.Empty;

    /// <summary>
    /// Debug builds ask the service on each call. The result is null when the lookup fails and no
    /// code is stored.
    /// </summary>
    public static async Task<string?> Get()
    {
        var host = GameHost.Require;
        var store = host.Settings;
        if (!host.Device.IsDebugBuild && store.HasKey(RegionKey))
        {
            if (!store.HasKey(FetchDateKey))
            {
                UserConsentManager.Log("No date saved for last successful geoip fetch.");
            }
            else if (UserConsentSettings.IsToday(store.GetString(FetchDateKey)))
            {
                UserConsentManager.Log("Not fetching geoip, since last successful fetch was less than 1 day ago.");
                return store.GetString(RegionKey);
            }
        }

        var (code, found) = await GetInternal();
        // A found code of another length, such as "prt", still goes to the caller but is not
        // stored, so the next call asks the service again.
        if (found && IsValid(code))
        {
            store.SetString(RegionKey, code!);
            store.SetString(FetchDateKey, UserConsentSettings.Today());
            store.Save();
        }

        return code;
    }

    /// <summary>
    /// Deleting the region alone forces a new lookup: Get tests this key before the date, so a date
    /// left from today has no effect.
    /// </summary>
    public static void ClearCache() => GameHost.Require.Settings.DeleteKey(RegionKey);

    /// <summary>
    /// Checks the length only: "pt" passes, while null, an empty string and "prt" do not.
    /// </summary>
    public static bool IsValid(string? code) => !string.IsNullOrEmpty(code) && code.Length == 2;

    /// <summary>A body for the log: one line, at most <see cref="LogBodyPreviewChars"/> characters and "...".</summary>
    public static string Preview(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "<empty>";
        }

        // Each line-break character becomes one space, so the length is unchanged; a body of 301
        // characters gives its first 300 plus the dots, 303 in all.
        var line = text.Replace('\r', ' ').Replace('\n', ' ');
        return line.Length <= LogBodyPreviewChars ? line : string.Concat(line.AsSpan(0, LogBodyPreviewChars), "...");
    }

    /// <summary>The looked-up code and whether the service gave one; on failure the stored code.</summary>
    private static async Task<(string? Code, bool Found)> GetInternal()
    {
        var fallback = Stored();
        var url = Endpoint;
        try
        {
            using var abort = new CancellationTokenSource();
            var request = GameServices.Current.WebRequests.GetAsync(url, TimeSpan.FromSeconds(RequestTimeoutSeconds), abort.Token);
            var started = GameTime.RealtimeSinceStartupAsDouble;
            while (!request.IsCompleted)
            {
                // The wait is also bounded by this clock, checked once per frame, so it ends after
                // 7 s even if the request has not completed by then.
                if (GameTime.RealtimeSinceStartupAsDouble - started > RequestTimeoutSeconds)
                {
                    abort.Cancel();
                    LogGeoIpFailure("timeout", url, null);
                    return (fallback, false);
                }

                await GameTask.NextFrame();
            }

            var response = await request;
            if (!response.IsSuccess)
            {
                LogGeoIpFailure("request_failed", url, response);
                return (fallback, false);
            }

            if (string.IsNullOrWhiteSpace(response.Body))
            {
                LogGeoIpFailure("empty_body", url, response);
                return (fallback, false);
            }

            GeoIpResponse? answer;
            try
            {
                answer = JsonSerializer.Deserialize<GeoIpResponse>(response.Body, JsonOptions);
            }
            catch (JsonException e)
            {
                UserConsentManager.LogError("GeoIP parse error. url=" + url + " msg=" + e.Message + " bodyPreview=" + Preview(response.Body));
                return (fallback, false);
            }

            if (string.IsNullOrWhiteSpace(answer?.country_code))
            {
                UserConsentManager.LogError($"GeoIP missing country_code. url={url} http={response.StatusCode} bodyPreview={Preview(response.Body)}");
                return (fallback, false);
            }

            // Trimming comes before the length check in Get: " PT " becomes "pt" and is stored,
            // where the untrimmed four characters would be refused.
            return (answer.country_code.Trim().ToLowerInvariant(), true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Awaiting a faulted or cancelled request throws; catching it here gives the caller
            // the stored code instead of an exception.
            UserConsentManager.LogError("GeoIP request exception. url=" + url + " msg=" + e.Message);
            return (fallback, false);
        }
    }

    private static string? Stored()
    {
        var store = GameHost.Require.Settings;
        return store.HasKey(RegionKey) ? store.GetString(RegionKey) : null;
    }

    /// <summary>
    /// On a timeout there is no response, so the line shows http=0 and error=unknown.
    /// </summary>
    private static void LogGeoIpFailure(string reason, string url, WebResponse? response) =>
        UserConsentManager.Log($"GeoIP failure. reason={reason} url={url} http={response?.StatusCode ?? 0} error={response?.Error ?? "unknown"} bodyPreview={Preview(response?.Body)}");

    /// <summary>The geo-IP service's answer.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The service's field name.")]
    public sealed class GeoIpResponse
    {
        public string? country_code;
    }
}
