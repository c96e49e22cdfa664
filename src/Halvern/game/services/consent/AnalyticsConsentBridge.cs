using Engine;
using Engine.Services;
using Engine.Services.Analytics;
using Engine.Services.Consent;
using Engine.Timing;
using Orlick.Core.Extensions;

namespace Pavlet;

/// <summary>
/// Hands the user's consent to the product-analytics service: four signals from the purpose consents the
/// consent-management service leaves behind, or fixed ones from the flow, then collection on. The flow runs
/// before the service starts, so a call it refuses waits and is retried once a second, at most 60 times.
/// </summary>
public static class AnalyticsConsentBridge
{
    public const int MaxRetryAttempts = 60;
    public const double RetryIntervalSeconds = 1.0;

    private const string Tag = "[ConsentBridge] ";

    private static bool _hasPendingConsent;
    private static bool _pendingAnalyticsStorage;
    private static bool _pendingAdStorage;
    private static bool _pendingAdUserData;
    private static bool _pendingAdPersonalization;
    private static bool _hasPendingAnalyticsCollectionEnabled;

    private static readonly RetryLoop _retrySignals = new(
        static () => _hasPendingConsent,
        static () => _hasPendingConsent = false,
        ApplyPendingConsent,
        $"Gave up waiting for the product-analytics service after {MaxRetryAttempts} s; the consent signals are dropped.");

    private static readonly RetryLoop _retryCollection = new(
        static () => _hasPendingAnalyticsCollectionEnabled,
        static () => _hasPendingAnalyticsCollectionEnabled = false,
        static () =>
        {
            _hasPendingAnalyticsCollectionEnabled = false;
            SetAnalyticsCollectionEnabled(true);
        },
        $"Gave up after {MaxRetryAttempts} s of waiting to switch analytics collection on.");

    static AnalyticsConsentBridge() => GameHost.RegisterStaticReset(Reset);

    /// <summary>Signals from purposes 1 (storage on the device) and 4 (personalised ads) of the stored purpose consents.</summary>
    public static void ApplyConsentFromCmp()
    {
        var purposes = GetAndroidDefaultSharedPrefsString(IConsentManagement.PurposeConsentsKey, string.Empty);
        if (string.IsNullOrEmpty(purposes))
        {
            UserConsentManager.Log(Tag + "IABTCF_PurposeConsents is empty, skipping consent apply.");
            return;
        }

        var purpose1 = purposes[0] == '1';
        var purpose4 = purposes.Length >= 4 && purposes[3] == '1';
        UserConsentManager.Log(Tag + $"IABTCF_PurposeConsents: {purposes}, purpose1={purpose1}, purpose4={purpose4}");
        SetConsentSignals(purpose1, purpose1, purpose1, purpose1 && purpose4);
    }

    public static void SetConsent(bool granted) => SetConsentSignals(granted, granted, granted, granted);

    public static void SetConsentSignals(bool analyticsStorage, bool adStorage, bool adUserData, bool adPersonalization)
    {
        var service = Resolve();
        if (service == null)
        {
            UserConsentManager.Log(Tag + "The product-analytics service is not part of this build; consent signals are not set.");
            return;
        }

        try
        {
            service.SetConsent(new Dictionary<AnalyticsConsentKind, bool>
            {
                [AnalyticsConsentKind.AnalyticsStorage] = analyticsStorage,
                [AnalyticsConsentKind.AdStorage] = adStorage,
                [AnalyticsConsentKind.AdUserData] = adUserData,
                [AnalyticsConsentKind.AdPersonalization] = adPersonalization,
            });
            UserConsentManager.Log(Tag + $"Consent signals applied: analytics={analyticsStorage} adStorage={adStorage} adUserData={adUserData} adPersonalization={adPersonalization}");
            service.SetAnalyticsCollectionEnabled(true);

            // These values are newer than any that still wait: the retry loop must not put the older ones back.
            _hasPendingConsent = false;
        }
        catch (ServiceNotStartedException)
        {
            _pendingAnalyticsStorage = analyticsStorage;
            _pendingAdStorage = adStorage;
            _pendingAdUserData = adUserData;
            _pendingAdPersonalization = adPersonalization;
            _hasPendingConsent = true;
            // Every start comes here (the flow runs before the service starts): an expected wait, not a warning.
            UserConsentManager.Log(Tag + "The product-analytics service is not started yet; the consent signals wait and are retried.");
            _retrySignals.Run().RunParallel();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            UserConsentManager.LogError(Tag + $"Failed to set consent: {e.Message}");
        }
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        var service = Resolve();
        if (service == null)
        {
            return;
        }

        try
        {
            service.SetAnalyticsCollectionEnabled(enabled);
            UserConsentManager.Log(Tag + $"Analytics collection enabled: {enabled}");
        }
        catch (ServiceNotStartedException)
        {
            _hasPendingAnalyticsCollectionEnabled = true;
            UserConsentManager.Log(Tag + "The product-analytics service is not started yet; switching collection on is retried.");
            _retryCollection.Run().RunParallel();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            UserConsentManager.LogError(Tag + $"Failed to set analytics collection: {e.Message}");
        }
    }

    public static void ApplyPendingConsent()
    {
        if (!_hasPendingConsent)
        {
            return;
        }

        _hasPendingConsent = false;
        UserConsentManager.Log(Tag + "Applying the consent signals that waited for the product-analytics service's start.");
        SetConsentSignals(_pendingAnalyticsStorage, _pendingAdStorage, _pendingAdUserData, _pendingAdPersonalization);
    }

    /// <summary>A text from the platform's default shared preferences; the default when they cannot be read (logged).</summary>
    public static string GetAndroidDefaultSharedPrefsString(string key, string defaultValue)
    {
        try
        {
            return ConsentPlatform.Current.GetDefaultSharedPreferencesString(key, defaultValue);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            UserConsentManager.LogError($"Failed to read {key} from Android SharedPreferences: {e.Message}");
            return defaultValue;
        }
    }

    /// <summary>The product-analytics service of the installed services; null when the build has none.</summary>
    private static IProductAnalytics? Resolve() => GameServices.IsInstalled ? GameServices.Current.ProductAnalytics : null;

    /// <summary>Retries once a second while the values wait, at most 60 times; one loop of each kind at a time.</summary>
    private sealed class RetryLoop(Func<bool> waiting, Action drop, Action attempt, string gaveUp)
    {
        public bool Running { get; set; }

        public async Task Run()
        {
            if (Running)
            {
                return;
            }

            Running = true;
            var attempts = 0;
            while (waiting())
            {
                if (attempts >= MaxRetryAttempts)
                {
                    drop();
                    UserConsentManager.LogWarning(Tag + gaveUp);
                    break;
                }

                await GameTask.Delay(RetryIntervalSeconds, TimeKind.Real);
                attempts++;
                attempt();
            }

            Running = false;
        }
    }

    private static void Reset()
    {
        _hasPendingConsent = false;
        _hasPendingAnalyticsCollectionEnabled = false;
        _retrySignals.Running = false;
        _retryCollection.Running = false;
    }
}
