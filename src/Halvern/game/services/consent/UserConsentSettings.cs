/*
 * Turns the consent library's JSON into a settings object and answers whether a country needs the
 * CMP or lies in the GDPR region. FromJson reads the text into the private Asset, and the
 * constructor builds the steps from it once, while sprites and the popup template are looked up on
 * each read. The CMP answer depends on _cmpCountryCodes, which UpdateCountries and its fallback
 * replace, so an answer given before that task ends comes from the starting list. The GDPR list is
 * not refreshed. CheckSteps is a separate call that throws when the order of the flow is wrong.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services;
using Engine.Timing;
using Pavlet.Steps;

namespace Pavlet;

/// <summary>
/// The consent library's authored settings ("UserConsentSettings"): links, company, terms version, the
/// window, the steps, and the CMP and GDPR country lists. The CMP list is refreshed once a day from the
/// consent-regions file; the download, the stored list and the built-in one are tried in that order.
/// </summary>
public sealed class UserConsentSettings
{
    public const string AssetName = "UserConsentSettings";
    /// <summary>
    /// Holds the downloaded body as one comma-separated string. It counts as fresh only together
    /// with the date key, and a successful download writes both.
    /// </summary>
    public const string CountryCodesKey = "CMP_CountryCodes";
    public const string CountryCodesDateKey = "CMP_CountryCodesDate";
    public const string RegionsFilePath = "cmpregions";
    /// <summary>
    /// Used twice for a download: as the request's own timeout and as the limit of the
    /// frame-by-frame wait in UpdateCountries.
    /// </summary>
    public const double DownloadTimeoutSeconds = 7;

    /// <summary>How the stored download dates are written (local calendar day).</summary>
    public const string DateFormat = "yyyy-MM-dd";

    internal static readonly string[] DefaultCmpCountryCodes =
    [
        "at", "be", "bg", "hr", "cy", "cz", "dk", "ee", "fi", "fr", "de", "gr", "hu", "ie", "it", "lv", "lt",
        "lu", "mt", "nl", "pl", "pt", "ro", "sk", "si", "es", "se", "uk", "gb", "no", "li", "is", "br", "ch",
    ];

    /// <summary>
    /// Must stay below DefaultCmpCountryCodes: static fields are initialised in textual order, and
    /// the source would still be null otherwise. The two lists differ only in "br", which needs the
    /// CMP but is not in the GDPR region.
    /// </summary>
    internal static readonly string[] DefaultGdprRegionCountryCodes = DefaultCmpCountryCodes.Where(c => c != "br").ToArray();

    /// <summary>
    /// IncludeFields is required because Asset has only public fields, which the serializer skips
    /// by default; without it every setting would keep its initial value.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Asset _asset;
    private readonly List<BaseStep?> _steps;
    /// <summary>
    /// Replaced as a whole, never edited in place, so a reader that took CmpCountryCodes earlier
    /// keeps the older list.
    /// </summary>
    private string[] _cmpCountryCodes;

    private UserConsentSettings(Asset asset)
    {
        _asset = asset;
        _steps = asset.steps.Select(ConsentResources.CreateStep).ToList();
        InitPavletStep = ConsentResources.CreateStep(asset.initStep);
        PrewarmedAttPavletStep = ConsentResources.CreateStep(asset.prewarmedAttPavletStep);
        SettingsCmpStep = ConsentResources.CreateStep(asset.settingsCmpStep);
        // The built-in list is copied so that the array behind CmpCountryCodes is not the shared
        // static one. An empty list in the asset is kept; only a missing or null one falls back.
        _cmpCountryCodes = asset._cmpCountryCodes ?? DefaultCmpCountryCodes.ToArray();
        // Version needs at least two numbers: "2.1" gives 2.1, while "2" or a missing value gives
        // 1.0.
        TermsPrivacyVersion = Version.TryParse(asset.TermsPrivacyVersion, out var version) ? version : new Version(1, 0);
    }

    public Version TermsPrivacyVersion { get; set; }

    public SceneTemplate? PopupPrefab => ConsentResources.FindTemplate(_asset.popupPrefab);

    public string TermsLink => _asset.termsLink;

    public string PrivacyLink => _asset.privacyLink;

    public string CompanyName => _asset.companyName;

    public Sprite? CompanyLogo => ConsentResources.FindSprite(_asset.companyLogo);

    public Sprite? TopImage => ConsentResources.FindSprite(_asset.topImage);

    /// <summary>The configured flow; an entry whose class no step has is null (the flow fails on it).</summary>
    public IReadOnlyList<BaseStep?> Steps => _steps;

    public BaseStep? InitPavletStep { get; }

    public BaseStep? PrewarmedAttPavletStep { get; }

    public BaseStep? SettingsCmpStep { get; }

    /// <summary>The geo-IP service's base address (its path is fixed).</summary>
    public string GeoIpBaseAddress => _asset.geoIpBaseAddress;

    /// <summary>
    /// Trailing slashes are cut first, so a base ending in "/v1", "/v1/" or "/v1//" gives
    /// "/v1/cmpregions" in each case.
    /// </summary>
    public string CmpRegionsAddress => _asset.cmpRegionsBaseAddress.TrimEnd('/') + "/" + RegionsFilePath;

    public IReadOnlyList<string> CmpCountryCodes => _cmpCountryCodes;

    /// <summary>Reads the settings from their JSON; null when the text is no settings object.</summary>
    public static UserConsentSettings? FromJson(string json)
    {
        try
        {
            // The JSON literal null deserialises to null and is returned with no log entry;
            // malformed text or a value of the wrong type throws JsonException, which is logged
            // below.
            var asset = JsonSerializer.Deserialize<Asset>(json, JsonOptions);
            return asset == null ? null : new UserConsentSettings(asset);
        }
        catch (JsonException e)
        {
            UserConsentManager.LogError("The consent settings cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// An unknown country (null) needs no CMP. The match is exact, so "DE" does not match "de"; the
    /// caller must pass the casing the list uses.
    /// </summary>
    public bool IsCmpRequiredForCountry(string? code) => code != null && Array.IndexOf(_cmpCountryCodes, code) >= 0;

    /// <summary>
    /// Falls back to the built-in GDPR list when the asset gives none; the match is exact here too.
    /// </summary>
    public bool IsCountryInGdprRegion(string? code) => code != null && Array.IndexOf(_asset._gdprRegionCountryCodes ?? DefaultGdprRegionCountryCodes, code) >= 0;

    /// <summary>The configured steps in order: a GDPR step first, a CMP step after it, a tracking-authorisation step after that.</summary>
    public void CheckSteps()
    {
        // Each index is the first position that meets its condition, or -1. For GDPR, ATT, CMP,
        // ATT the loop ends with gdpr 0, att 1, cmp 2 and attAfterCmp 3, so the order passes;
        // without the last step attAfterCmp stays -1 and the check fails. Null entries match no
        // case and are passed over.
        int gdpr = -1, cmp = -1, cmpAfterGdpr = -1, att = -1, attAfterCmp = -1;
        for (var i = 0; i < _steps.Count; i++)
        {
            switch (_steps[i])
            {
                case GdprStep when gdpr < 0:
                    gdpr = i;
                    break;
                case CmpStep:
                    cmp = cmp < 0 ? i : cmp;
                    cmpAfterGdpr = cmpAfterGdpr < 0 && gdpr == 0 ? i : cmpAfterGdpr;
                    break;
                case AttStep:
                    att = att < 0 ? i : att;
                    attAfterCmp = attAfterCmp < 0 && cmp >= 0 ? i : attAfterCmp;
                    break;
            }
        }

        // The first broken rule wins, so one message is reported even when several rules are
        // broken.
        var failure = gdpr < 0 ? "GDPR step is required!"
            : gdpr != 0 ? "GDPR step should be first!"
            : cmp < 0 ? "CMP step is required!"
            : cmpAfterGdpr < 0 ? "CMP step should be after GDPR step!"
            : att < 0 ? "ATT step is required for IOS 14.5+!"
            : attAfterCmp < 0 ? "ATT step should be after CMP step!"
            : null;
        if (failure != null)
        {
            throw new InvalidOperationException(UserConsentManager.LogTag + failure);
        }
    }

    /// <summary>Refreshes the CMP list: today's stored list (release builds), else a download, else the stored or built-in list.</summary>
    public async Task UpdateCountries()
    {
        UserConsentManager.Log("Try update CMP countries list.");
        var host = GameHost.Require;
        var store = host.Settings;
        // Both keys must exist, since a list without a date cannot be shown to be today's. Debug
        // builds skip this shortcut and go on to the connection check.
        if (!host.Device.IsDebugBuild && store.HasKey(CountryCodesKey) && store.HasKey(CountryCodesDateKey) && IsToday(store.GetString(CountryCodesDateKey)))
        {
            _cmpCountryCodes = store.GetString(CountryCodesKey).Split(',');
            UserConsentManager.Log("Using cached CMP countries list, since last update was today");
            return;
        }

        if (!host.Device.IsInternetReachable)
        {
            UserConsentManager.Log("Can't download CMP countries list, no internet connection, using cached one");
            UseCachedCmpCountriesList();
            return;
        }

        using var abort = new CancellationTokenSource();
        var request = GameServices.Current.WebRequests.GetAsync(CmpRegionsAddress, TimeSpan.FromSeconds(DownloadTimeoutSeconds), abort.Token);
        var started = GameTime.RealtimeSinceStartupAsDouble;
        // Polls once per frame instead of awaiting the request, so the wait ends soon after 7
        // seconds even if the request is still running then. A request cancelled here is not
        // awaited afterwards.
        while (!request.IsCompleted)
        {
            if (GameTime.RealtimeSinceStartupAsDouble - started > DownloadTimeoutSeconds)
            {
                abort.Cancel();
                UserConsentManager.Log("UpdateCountries: manual timeout");
                UseCachedCmpCountriesList();
                return;
            }

            await GameTask.NextFrame();
        }

        // Completed by now, so this takes the result without further waiting.
        var response = await request;
        if (!response.IsSuccess)
        {
            UserConsentManager.Log("Failed to download CMP countries list: " + response.Error);
            UseCachedCmpCountriesList();
            return;
        }

        var body = (response.Body ?? string.Empty).Trim();
        if (body.Length == 0)
        {
            UserConsentManager.LogWarning("Downloaded CMP countries list is empty");
            UseCachedCmpCountriesList();
            return;
        }

        // The pieces are not trimmed, so the file must separate its codes by bare commas: "at,be"
        // gives two codes that can match, while "at, be" gives " be", which does not equal "be".
        _cmpCountryCodes = body.Split(',');
        UserConsentManager.Log("Using downloaded country list: " + body);
        store.SetString(CountryCodesKey, body);
        // Written only after a successful download, so a failed attempt leaves the old date and
        // the next call tries again.
        store.SetString(CountryCodesDateKey, Today());
        store.Save();
        UserConsentManager.Log("CMP countries list updated and stored.");
    }

    /// <summary>The stored list when there is one, else the current (built-in) one.</summary>
    public void UseCachedCmpCountriesList()
    {
        // Accepts a stored list of whatever age and leaves its date alone. With nothing stored,
        // _cmpCountryCodes keeps what it has, which may also be the asset's own list.
        var store = GameHost.Require.Settings;
        if (!store.HasKey(CountryCodesKey))
        {
            UserConsentManager.Log("Using built-in CMP countries list");
            return;
        }

        var stored = store.GetString(CountryCodesKey);
        _cmpCountryCodes = stored.Split(',');
        UserConsentManager.Log("Using stored CMP countries list: " + stored);
    }

    /// <summary>Today's local date as the stored dates write it.</summary>
    internal static string Today() => GameHost.Require.Device.Clock.GetLocalNow().ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Whether a stored date is today's; one that does not parse is not.</summary>
    internal static bool IsToday(string stored) =>
        DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
        && date.ToString(DateFormat, CultureInfo.InvariantCulture) == Today();

    /// <summary>
    /// The field names are the JSON keys and are matched case-sensitively, so renaming one silently
    /// drops its setting. A key absent from the JSON leaves the initial value given here.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The asset's field names.")]
    private sealed class Asset
    {
        public string termsLink = string.Empty;
        public string privacyLink = string.Empty;
        public string companyName = string.Empty;
        public string? companyLogo = null;
        public string? topImage = null;
        public string? TermsPrivacyVersion = null;
        public string? popupPrefab = null;
        public string? initStep = null;
        public string? prewarmedAttPavletStep = null;
        public string? settingsCmpStep = null;
        public string?[] steps = [];
        public string[]? _cmpCountryCodes = null;
        public string[]? _gdprRegionCountryCodes = null;
        public string geoIpBaseAddress = string.Empty;
        public string cmpRegionsBaseAddress = string.Empty;
    }
}
