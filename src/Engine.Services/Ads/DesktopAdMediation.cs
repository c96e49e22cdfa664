/*
 * Simulates an ad service in memory, with timers standing for loading and playing time. Initialise
 * has to finish before Load, Show or CreateBanner do more than report an error. A full-screen ad
 * passes from _loading to _loaded to CurrentAd, and leaves when FullScreenAd.Close calls back into
 * Close here. Banners take their own path: CreateBanner registers one, LoadBanner marks it loaded
 * and repeats on refresh, and ShowBanner and HideBanner switch its Shown flag. Listeners hear of
 * results through the inherited Raise methods.
 */
using System.Globalization;
using System.Text;

namespace Engine.Services.Ads;

/// <summary>
/// The ad-mediation service on the desktop. Ads load after a short delay and always fill; a shown
/// full-screen ad is <see cref="CurrentAd"/>, which the overlay draws and closes; banners are
/// <see cref="Banners"/>, drawn as a strip. Notifications arrive in the frame loop on the main thread.
/// </summary>
public sealed class DesktopAdMediation : AdMediationBase
{
    public const string Name = "LocalAds";
    private const string Tag = "[" + Name + "]";
    private const string NetworkName = "Local";

    private readonly DesktopAdOptions _options;
    /// <summary>
    /// Keyed by kind and unit together, so the same unit can be ready as two kinds. An entry stays
    /// until Show takes it.
    /// </summary>
    private readonly Dictionary<(AdKind Kind, string Unit), AdInfo> _loaded = new();
    private readonly HashSet<(AdKind Kind, string Unit)> _loading = new();
    private readonly Dictionary<string, DesktopBanner> _banners = new();
    /// <summary>
    /// The banners of _banners in creation order, behind the Banners property; a new banner must go
    /// into both.
    /// </summary>
    private readonly List<DesktopBanner> _bannerList = new();
    /// <summary>
    /// Set by the first Initialise and not cleared, so that only that call's timer creates
    /// StartInfo.
    /// </summary>
    private bool _starting;
    private IDisposable? _countdown;

    public DesktopAdMediation(DesktopAdOptions? options = null) => _options = options ?? new DesktopAdOptions();

    public override string SdkName => Name;

    public override bool IsTablet => false;

    /// <summary>Three pixels per unit: a phone banner's 50 units are the 150-pixel strip of the 1920-pixel-high screen.</summary>
    public override float ScreenDensity => 3f;

    /// <summary>The full-screen ad playing now, or null.</summary>
    public FullScreenAd? CurrentAd { get; private set; }

    public IReadOnlyList<DesktopBanner> Banners => _bannerList;

    public override void Initialise()
    {
        // A request after start-up is answered too, with the StartInfo already found and no delay.
        if (IsInitialised)
        {
            ServiceTimers.After(0, () => RaiseInitialised(StartInfo!));
            return;
        }

        // A second request made during the start-up delay gets its own timer of the same length,
        // and relies on the first one having filled StartInfo by then.
        var first = !_starting;
        _starting = true;
        ServiceTimers.After(_options.InitialiseSeconds, () =>
        {
            if (first)
            {
                StartInfo = new MediationStartInfo(_options.ConsentDialog, _options.CountryCode);
                Verbose("initialised");
            }

            RaiseInitialised(StartInfo!);
        });
    }

    public override void ShowMediationDebugger()
    {
        base.ShowMediationDebugger();
        var text = new StringBuilder(Tag + " Mediation debugger: initialised=" + IsInitialised);
        foreach (var key in _loaded.Keys)
        {
            text.Append("; ready ").Append(FormatOf(key.Kind)).Append(' ').Append(key.Unit);
        }

        foreach (var banner in _banners.Values)
        {
            text.Append("; banner ").Append(banner.AdUnitId).Append(banner.Visible ? " visible" : " hidden");
        }

        Log.Info(text.ToString());
    }

    public override bool IsReady(AdKind kind, string adUnitId) => _loaded.ContainsKey((kind, adUnitId ?? string.Empty));

    public override void Load(AdKind kind, string adUnitId)
    {
        adUnitId ??= string.Empty;
        if (!IsInitialised || adUnitId.Length == 0)
        {
            // Not being started wins over a bad unit: an empty unit gives InvalidAdUnit only once
            // initialised.
            var error = IsInitialised ? AdError.InvalidAdUnit : AdError.NotInitialised;
            ServiceTimers.After(0, () => RaiseLoadFailed(kind, adUnitId, error));
            return;
        }

        var key = (kind, adUnitId);
        // An ad already loaded is announced again with its stored AdInfo; no second copy is
        // loaded.
        if (_loaded.TryGetValue(key, out var ready))
        {
            ServiceTimers.After(0, () => RaiseLoaded(kind, ready));
            return;
        }

        // Add answers false while this key is loading. The call then ends silently, and the one
        // AdLoaded of the pending load serves both requests.
        if (!_loading.Add(key))
        {
            return;
        }

        ServiceTimers.After(_options.LoadSeconds, () =>
        {
            // Both collections are updated before listeners are told, so an AdLoaded handler finds
            // IsReady true and can call Show at once.
            _loading.Remove(key);
            var info = Info(kind, adUnitId);
            _loaded[key] = info;
            Verbose("loaded " + FormatOf(kind) + " " + adUnitId);
            RaiseLoaded(kind, info);
        });
    }

    public override void Show(AdKind kind, string adUnitId)
    {
        adUnitId ??= string.Empty;
        var key = (kind, adUnitId);
        // A failed show also reports an AdInfo, so one is built when nothing is loaded.
        var info = _loaded.TryGetValue(key, out var loaded) ? loaded : Info(kind, adUnitId);
        // The first matching reason wins. A loaded interstitial asked for while another ad plays
        // gets AlreadyShowing and stays loaded for a later try; an unloaded one gets NotLoaded
        // even then.
        var error = !IsInitialised ? AdError.NotInitialised
            : kind == AdKind.Banner || loaded == null ? AdError.NotLoaded
            : CurrentAd != null ? AdError.AlreadyShowing
            : null;
        if (error != null)
        {
            Verbose("cannot show " + FormatOf(kind) + " " + adUnitId + ": " + error.Message);
            ServiceTimers.After(0, () => RaiseDisplayFailed(kind, info, error));
            return;
        }

        // One load pays for one show, so the unit must be loaded again before its next one.
        _loaded.Remove(key);
        var duration = kind == AdKind.Rewarded ? _options.RewardedSeconds : _options.InterstitialSeconds;
        var ad = new FullScreenAd(this, kind, info, duration);
        CurrentAd = ad;
        Verbose("showing " + FormatOf(kind) + " " + adUnitId);
        ServiceTimers.After(0, () =>
        {
            RaiseDisplayed(kind, info);
            RaiseRevenue(kind, info);
        });
        // Left to run out, a rewarded ad earns its reward while still open, so before AdHidden.
        // Closed after 3 of the default 5 seconds, it has this timer disposed by Close, and no
        // reward is raised.
        _countdown = ServiceTimers.After(duration, () =>
        {
            ad.Finished = true;
            if (kind == AdKind.Rewarded)
            {
                RaiseReward(info);
            }
        });
    }

    public override void CreateBanner(string adUnitId, BannerPosition position)
    {
        adUnitId ??= string.Empty;
        if (!IsInitialised || adUnitId.Length == 0)
        {
            var error = IsInitialised ? AdError.InvalidAdUnit : AdError.NotInitialised;
            ServiceTimers.After(0, () => RaiseLoadFailed(AdKind.Banner, adUnitId, error));
            return;
        }

        // A repeated call raises nothing and its position is ignored; the first one stays.
        if (_banners.ContainsKey(adUnitId))
        {
            return;
        }

        var banner = new DesktopBanner(adUnitId, position);
        _banners[adUnitId] = banner;
        _bannerList.Add(banner);
        ServiceTimers.After(_options.LoadSeconds, () => LoadBanner(banner));
    }

    public override void StartBannerAutoRefresh(string adUnitId)
    {
        // A banner that already has a timer keeps it, so repeated calls do not stack refreshes.
        if (!_banners.TryGetValue(adUnitId ?? string.Empty, out var banner) || banner.Refresh != null)
        {
            return;
        }

        // The period is read once, here, so the banner's ad_refresh_seconds must be set before
        // this call.
        banner.Refresh = ServiceTimers.Every(RefreshSeconds(banner.AdUnitId), () => LoadBanner(banner));
    }

    public override void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId ?? string.Empty, out var banner))
        {
            return;
        }

        // Revenue is due only when the banner turns visible. One shown before its first load pays
        // nothing here; LoadBanner pays when the load arrives.
        var wasVisible = banner.Visible;
        banner.Shown = true;
        if (!wasVisible && banner.Visible)
        {
            RaiseRevenue(AdKind.Banner, Info(AdKind.Banner, banner.AdUnitId));
        }
    }

    public override void HideBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId ?? string.Empty, out var banner))
        {
            // The refresh timer keeps running and loading, but LoadBanner pays nothing while the
            // banner is hidden.
            banner.Shown = false;
        }
    }

    internal bool Close(FullScreenAd ad)
    {
        // An ad closed earlier no longer matches CurrentAd, so closing it twice answers false and
        // cannot end a newer ad.
        if (!ReferenceEquals(CurrentAd, ad) || !ad.CanClose)
        {
            return false;
        }

        // The state is cleared before AdHidden is raised, because a handler may show the next ad
        // inside that call; clearing afterwards would wipe the new ad and its countdown.
        _countdown?.Dispose();
        _countdown = null;
        CurrentAd = null;
        Verbose("closed " + FormatOf(ad.Kind) + " " + ad.Info.AdUnitId + (ad.Finished ? string.Empty : " early"));
        RaiseHidden(ad.Kind, ad.Info);
        return true;
    }

    private void LoadBanner(DesktopBanner banner)
    {
        banner.Loaded = true;
        banner.Loads++;
        var info = Info(AdKind.Banner, banner.AdUnitId);
        RaiseLoaded(AdKind.Banner, info);
        // Each load that finds the banner visible counts as an impression: by default, 0.001 every
        // 10 seconds.
        if (banner.Visible)
        {
            RaiseRevenue(AdKind.Banner, info);
        }
    }

    private double RefreshSeconds(string adUnitId)
    {
        var text = BannerExtraParameter(adUnitId, "ad_refresh_seconds");
        if (text == null)
        {
            return _options.BannerRefreshSeconds;
        }

        // The invariant culture reads "2.5" alike on every machine. Text that is no number, or a
        // value below 1 such as "0.5", falls through to the warning and the default.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 1)
        {
            return seconds;
        }

        Log.Warning($"{Tag} ad_refresh_seconds \"{text}\" is not a number of seconds, {_options.BannerRefreshSeconds} s are used");
        return _options.BannerRefreshSeconds;
    }

    private AdInfo Info(AdKind kind, string adUnitId)
    {
        var revenue = kind switch
        {
            AdKind.Rewarded => _options.RewardedRevenue,
            AdKind.Interstitial => _options.InterstitialRevenue,
            _ => _options.BannerRevenue,
        };
        return new AdInfo(adUnitId, FormatOf(kind), NetworkName, null, revenue);
    }

    private void Verbose(string message)
    {
        if (VerboseLogging)
        {
            Log.Info(Tag + " " + message);
        }
    }
}
