/*
 * Covers two lookups that share one pattern: UserConsentSettings.UpdateCountries fetches the list
 * of countries that need a CMP, and RegionCode.Get asks a geo-IP service for the player's country.
 * Both go through the installed web requests, store a good answer with its date, and fall back on
 * what is stored when the request fails or takes over seven seconds. A test sets the stored values
 * and the reply first, then starts the task and lets Run move the rig's simulated time until it
 * ends.
 */
using Engine;
using Engine.Services;
using Engine.Services.Web;
using Pavlet;
using Pavlet.RegionUtility.Runtime;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>The CMP country list's daily download and the geo-IP lookup, with their stored fallbacks.</summary>
public sealed class RegionLookupTests
{
    /// <summary>
    /// The body is trimmed as a whole, but its entries are not: " at, be " is stored as "at, be"
    /// and gives "at" and " be" with its blank.
    /// </summary>
    [Theory]
    [InlineData("at,be,fr", new[] { "at", "be", "fr" }, "at,be,fr")]
    [InlineData(" at, be ", new[] { "at", " be" }, "at, be")]
    public void A_downloaded_list_is_split_at_its_commas_and_stored_with_todays_date(string body, string[] entries, string stored)
    {
        using var rig = new ConsentRig();
        rig.S.WebRequests.Respond(ConsentRig.RegionsUrl, 200, body);
        var settings = rig.Manager.Settings;

        Run(rig, settings.UpdateCountries());

        Assert.Equal(entries, settings.CmpCountryCodes);
        Assert.Equal(stored, rig.Stored(UserConsentSettings.CountryCodesKey));
        Assert.Equal("2030-01-01", rig.Stored(UserConsentSettings.CountryCodesDateKey));
        // True only for the first row. In the second the entry is " be", which does not match
        // "be".
        Assert.Equal(entries.Length == 3, settings.IsCmpRequiredForCountry("be"));
        Assert.Contains("Using downloaded country list: " + stored, rig.Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n ")]
    public void A_blank_list_keeps_the_built_in_one_and_stores_nothing(string body)
    {
        using var rig = new ConsentRig();
        rig.S.WebRequests.Respond(ConsentRig.RegionsUrl, 200, body);
        var settings = rig.Manager.Settings;

        Run(rig, settings.UpdateCountries());

        // The built-in list is wider than the GDPR region: "br" needs the CMP but lies outside it.
        // The United Kingdom is listed under both "gb" and "uk".
        Assert.Equal(34, settings.CmpCountryCodes.Count);
        Assert.True(settings.IsCmpRequiredForCountry("br") && settings.IsCmpRequiredForCountry("gb") && settings.IsCmpRequiredForCountry("uk"));
        Assert.False(settings.IsCountryInGdprRegion("br"));
        Assert.Equal(["Downloaded CMP countries list is empty"], rig.Lines(LogLevel.Warning));
        Assert.Contains("Using built-in CMP countries list", rig.Lines(LogLevel.Info));
        // With nothing stored, a blank reply cannot later pass for a good list.
        Assert.False(rig.T.Settings.HasKey(UserConsentSettings.CountryCodesKey));
    }

    /// <summary>
    /// Only a release build with today's date skips the request. Yesterday's date, text that is no
    /// date, and a debug build on the same day each cost one request.
    /// </summary>
    [Theory]
    [InlineData(false, "2030-01-01", 0, "Using cached CMP countries list, since last update was today")]
    [InlineData(false, "2029-12-31", 1, "Using downloaded country list: de,fr")]
    [InlineData(false, "not a date", 1, "Using downloaded country list: de,fr")]
    [InlineData(true, "2030-01-01", 1, "Using downloaded country list: de,fr")]
    public void The_stored_list_serves_for_the_rest_of_its_day_in_release_builds(bool debug, string date, int requests, string line)
    {
        using var rig = new ConsentRig(debugBuild: debug);
        rig.T.Settings.SetString(UserConsentSettings.CountryCodesKey, "de");
        rig.T.Settings.SetString(UserConsentSettings.CountryCodesDateKey, date);
        rig.S.WebRequests.Respond(ConsentRig.RegionsUrl, 200, "de,fr");

        Run(rig, rig.Manager.Settings.UpdateCountries());

        Assert.Equal(requests, rig.S.WebRequests.Requests.Count);
        Assert.Contains(line, rig.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_download_that_outlasts_seven_seconds_is_aborted_and_the_stored_list_used()
    {
        using var rig = new ConsentRig();
        var hung = new HungWebRequests();
        // Swaps only the web requests and keeps the rig's other services. It must come before
        // UpdateCountries, which would otherwise reach the rig's own requests.
        GameServices.Install(MixedServices.Of(rig.S, webRequests: hung));
        // No date is stored beside the list, and it still serves as the fallback: the date decides
        // whether to download, not whether the list may be used.
        rig.T.Settings.SetString(UserConsentSettings.CountryCodesKey, "de,at");
        var update = rig.Manager.Settings.UpdateCountries();
        // The two runs close in on the limit: still waiting at 6.9 seconds, finished at 7.1.
        rig.T.Run(6.9);
        Assert.False(update.IsCompleted);

        rig.T.Run(0.2);
        Assert.True(update.IsCompleted);
        Assert.True(hung.Aborted);
        Assert.Contains("UpdateCountries: manual timeout", rig.Lines(LogLevel.Info));
        Assert.Contains("Using stored CMP countries list: de,at", rig.Lines(LogLevel.Info));
        Assert.Equal(["de", "at"], rig.Manager.Settings.CmpCountryCodes);
    }

    [Fact]
    public void A_country_with_blanks_and_capitals_is_stored_lower_case_and_asked_once_a_day_in_release_builds()
    {
        using var rig = new ConsentRig(debugBuild: false).Country(" DE ");
        _ = rig.Manager;

        Assert.Equal("de", Run(rig, RegionCode.Get()));
        Assert.Equal("de", rig.Stored(RegionCode.RegionKey));
        Assert.Equal("2030-01-01", rig.Stored(RegionCode.FetchDateKey));
        // The second call is answered from the stored code; the single request counted below
        // covers both calls.
        Assert.Equal("de", Run(rig, RegionCode.Get()));
        Assert.Single(rig.S.WebRequests.Requests);
        Assert.Contains("Not fetching geoip, since last successful fetch was less than 1 day ago.", rig.Lines(LogLevel.Info));
    }

    /// <summary>
    /// The first three bodies are valid JSON without a usable code: field absent, blank, or the
    /// whole document null. The others are no JSON, an HTTP error and a blank body. Each has its
    /// own log line, yet all of them answer the stored "fr".
    /// </summary>
    [Theory]
    [InlineData(200, "{\"ip\":\"10.0.0.1\"}", "GeoIP missing country_code. url=https://geo.velmor.games/mycountry http=200 bodyPreview={\"ip\":\"10.0.0.1\"}")]
    [InlineData(200, "{\"country_code\":\"  \"}", "GeoIP missing country_code. url=https://geo.velmor.games/mycountry http=200 bodyPreview={\"country_code\":\"  \"}")]
    [InlineData(200, "null", "GeoIP missing country_code. url=https://geo.velmor.games/mycountry http=200 bodyPreview=null")]
    [InlineData(200, "<html>", "GeoIP parse error. url=https://geo.velmor.games/mycountry msg=")]
    [InlineData(503, "busy", "GeoIP failure. reason=request_failed url=https://geo.velmor.games/mycountry http=503 error=HTTP 503 bodyPreview=busy")]
    [InlineData(200, " ", "GeoIP failure. reason=empty_body url=https://geo.velmor.games/mycountry http=200 error=unknown bodyPreview= ")]
    public void A_failed_lookup_answers_yesterdays_code_and_leaves_its_date(int status, string body, string line)
    {
        using var rig = new ConsentRig(debugBuild: false);
        rig.T.Settings.SetString(RegionCode.RegionKey, "fr");
        rig.T.Settings.SetString(RegionCode.FetchDateKey, "2029-12-31");
        rig.S.WebRequests.Respond(ConsentRig.GeoIpUrl, status, body);
        _ = rig.Manager;

        Assert.Equal("fr", Run(rig, RegionCode.Get()));
        // The date marks the last successful fetch, so a failure must leave it; moving it on would
        // hold back the next attempt for a day.
        Assert.Equal("2029-12-31", rig.Stored(RegionCode.FetchDateKey));
        // Only the start is compared, because the parser's own message follows "msg=" and its
        // wording is not fixed here.
        Assert.Contains(rig.Lines(LogLevel.Info).Concat(rig.Lines(LogLevel.Error)), l => l.StartsWith(line, StringComparison.Ordinal));
    }

    [Fact]
    public void A_lookup_that_never_ends_is_given_up_after_seven_seconds_with_nothing_stored()
    {
        using var rig = new ConsentRig();
        GameServices.Install(MixedServices.Of(rig.S, webRequests: new HungWebRequests()));
        _ = rig.Manager;
        var lookup = RegionCode.Get();
        rig.T.Run(7.1);

        Assert.True(lookup.IsCompleted);
        // Nothing was stored beforehand, so unlike the failures above there is no older code to
        // answer with, and the result is null.
        Assert.Null(lookup.Result);
        Assert.Contains("GeoIP failure. reason=timeout url=https://geo.velmor.games/mycountry http=0 error=unknown bodyPreview=<empty>", rig.Lines(LogLevel.Info));
        Assert.False(rig.T.Settings.HasKey(RegionCode.RegionKey));
    }

    /// <summary>
    /// Each line-break character becomes its own space, so "\r\n" leaves two. Null and empty share
    /// one marker, which keeps the log line readable.
    /// </summary>
    [Theory]
    [InlineData(null, "<empty>")]
    [InlineData("", "<empty>")]
    [InlineData("a\r\nb", "a  b")]
    [InlineData("line\n", "line ")]
    public void A_body_preview_is_one_line(string? body, string preview) => Assert.Equal(preview, RegionCode.Preview(body));

    /// <summary>
    /// The dots appear only when something was cut: 301 characters give 300 and "...", exactly 300
    /// stay as they are.
    /// </summary>
    [Fact]
    public void A_body_preview_keeps_three_hundred_characters()
    {
        var body = new string('x', 300) + "y";

        Assert.Equal(new string('x', 300) + "...", RegionCode.Preview(body));
        Assert.Equal(new string('x', 300), RegionCode.Preview(body[..300]));
    }

    [Theory]
    [InlineData("de", true)]
    [InlineData("deu", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_valid_code_has_two_characters(string? code, bool valid) => Assert.Equal(valid, RegionCode.IsValid(code));

    /// <summary>
    /// Eight seconds of simulated time leave room for the lookups' own seven-second limit to strike
    /// first. Result is read once the task has ended, and it rethrows a failure wrapped in an
    /// AggregateException.
    /// </summary>
    private static T Run<T>(ConsentRig rig, Task<T> task)
    {
        rig.T.RunUntil(() => task.IsCompleted, maxSeconds: 8);
        return task.Result;
    }

    private static void Run(ConsentRig rig, Task task) => rig.T.RunUntil(() => task.IsCompleted, maxSeconds: 8);

    /// <summary>Requests that never end on their own (a client that does not keep its time-out); only aborting ends them.</summary>
    private sealed class HungWebRequests : IWebRequests
    {
        public bool Aborted { get; private set; }

        /// <summary>
        /// Ignores the timeout on purpose, so the task can end only through the token and the
        /// caller has to keep the limit itself.
        /// </summary>
        public Task<WebResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellation = default)
        {
            var answer = new TaskCompletionSource<WebResponse>();
            // Cancelling completes the task with a failed response instead of a cancelled task, so
            // the awaiting code gets a value and no exception.
            cancellation.Register(() =>
            {
                Aborted = true;
                answer.TrySetResult(WebResponse.Failed("The request was aborted"));
            });
            return answer.Task;
        }
    }
}
