/*
 * Applies the start and collection rules, then hands accepted calls to the hooks of a derived
 * class, which also owns the stored values. Initialise must come first: before it, events and user
 * properties are dropped, while consent and collection calls throw. Once started, the collection
 * switch holds back events only.
 */
namespace Engine.Services.Analytics;

/// <summary>
/// The product-analytics stand-ins' shared rules and state: user properties, consent signals and the
/// collection switch; events and properties before the start are dropped with a warning, consent and
/// collection calls before it fail.
/// </summary>
public abstract class ProductAnalyticsBase : IProductAnalytics
{
    protected const string Tag = "ProductAnalytics";

    public bool IsInitialised { get; private set; }

    public abstract IReadOnlyDictionary<string, string?> UserProperties { get; }

    public abstract IReadOnlyDictionary<AnalyticsConsentKind, bool> Consent { get; }

    public abstract bool CollectionEnabled { get; }

    public void Initialise()
    {
        if (IsInitialised)
        {
            return;
        }

        // Set before the hook, so the hook can log or set consent without being refused.
        IsInitialised = true;
        OnInitialised();
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        // Tested before the collection switch, so an early event gives a warning even when
        // collection is off.
        if (Dropped("an event"))
        {
            return;
        }

        // With collection off, the event is discarded without a warning and is not kept for later.
        if (CollectionEnabled)
        {
            OnEvent(name, parameters);
        }
    }

    public void SetUserProperty(string name, string? value)
    {
        // The collection switch is not consulted here, so properties are still recorded while
        // events are held back.
        if (!Dropped("a user property"))
        {
            OnUserProperty(name, value);
        }
    }

    public void SetConsent(IReadOnlyDictionary<AnalyticsConsentKind, bool> signals)
    {
        ArgumentNullException.ThrowIfNull(signals);
        // Arguments are checked first: null signals raise ArgumentNullException even before the
        // start.
        ThrowIfNotStarted();
        OnConsent(signals);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        ThrowIfNotStarted();
        OnCollection(enabled);
    }

    public abstract Task<long?> GetSessionIdAsync();

    protected abstract void OnInitialised();

    protected abstract void OnEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    protected abstract void OnUserProperty(string name, string? value);

    protected abstract void OnConsent(IReadOnlyDictionary<AnalyticsConsentKind, bool> signals);

    protected abstract void OnCollection(bool enabled);

    private void ThrowIfNotStarted()
    {
        if (!IsInitialised)
        {
            throw new ServiceNotStartedException(Tag);
        }
    }

    /// <summary>
    /// Returns true when the caller must give up, and logs the warning itself; "an event" gives
    /// "[ProductAnalytics] an event before the start is dropped".
    /// </summary>
    private bool Dropped(string what)
    {
        if (IsInitialised)
        {
            return false;
        }

        Log.Warning("[" + Tag + "] " + what + " before the start is dropped");
        return true;
    }
}
