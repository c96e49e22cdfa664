using Engine;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Analytics;
using Engine.Services.Consent;
using Engine.Services.Overlays;
using Engine.Services.Web;
using Engine.Timing;
using Engine.UI;
using Halvern.AppCore;
using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>
/// The started game on a new data directory, with the desktop's consent service and its form, and a geo-IP
/// server on this machine: the player answers the window and the form once, and never again.
/// </summary>
public sealed class ConsentEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "consent-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_new_player_in_a_listed_country_answers_the_window_and_the_form_once()
    {
        using var server = GeoServer("DE");
        using (var first = Start(_dir, server, out var consent, out var overlays))
        {
            first.RunUntilStep("04_user_consent_start", maxSeconds: 10);
            AwaitLookups(first, server);
            first.RunUntil(() => ConsentWindowDriver.Find() is { canvasGroup.Alpha: 1f }, maxSeconds: 2);
            Assert.DoesNotContain("05_user_consent_finished", first.Steps);

            ConsentWindowDriver.Accept(first, ConsentWindowDriver.Find()!);
            first.RunUntil(() => consent.ShownForm == ConsentFormKind.Consent, maxSeconds: 2);
            Assert.Null(ConsentWindowDriver.Find());
            Assert.DoesNotContain("05_user_consent_finished", first.Steps);

            ConsentWindowDriver.Tap(first, FormAccept(overlays));
            first.RunUntilStep("05_user_consent_finished", maxSeconds: 2);
            var analytics = first.Services.ProductAnalytics!;
            Assert.True(analytics.IsInitialised);
            var started = GameTime.RealtimeSinceStartupAsDouble;
            first.RunUntil(() => analytics.Consent.Count(c => c.Value) == 4, maxSeconds: 1.1);

            // The bridge's next once-a-second retry, in the first frame it is due.
            Assert.InRange(GameTime.RealtimeSinceStartupAsDouble - started, 0, 1 + TestHost.Frame);

            first.RunUntil(() => AppCore.AppCore.APP_INITIALIZED.Value, maxSeconds: 10);
            Assert.Equal(1, first.Settings.GetInt(UserConsentContext.GdprConsentKey));
            Assert.Equal("de", first.Settings.GetString(Pavlet.RegionUtility.Runtime.RegionCode.RegionKey));
            Assert.Equal("at,de,fr", first.Settings.GetString(UserConsentSettings.CountryCodesKey));
            Assert.True(first.Services.AdMediation.HasUserConsent);
            first.Host.Quit();
        }

        using var second = Start(_dir, server, out var again, out _);
        second.RunUntilStep("04_user_consent_start", maxSeconds: 10);
        AwaitLookups(second, server);
        second.RunUntilStep("05_user_consent_finished", maxSeconds: 2);
        Assert.Null(ConsentWindowDriver.Find());
        Assert.Null(again.ShownForm);
        Assert.DoesNotContain("[Velmor User Consent Manager] GDPR window is shown! Wait for confirmation", second.Messages(LogLevel.Info));
        Assert.Contains("[Velmor User Consent Manager] CMP step skipped because consent status: Obtained", second.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_player_who_refuses_the_form_is_not_tracked_and_can_change_the_answer_from_the_settings_privacy_options()
    {
        using var server = GeoServer("FR");
        using (var t = Start(_dir, server, out var consent, out var overlays))
        {
            t.RunUntilStep("04_user_consent_start", maxSeconds: 10);
            AwaitLookups(t, server, "fr");
            t.RunUntil(() => ConsentWindowDriver.Find() is { canvasGroup.Alpha: 1f }, maxSeconds: 2);
            ConsentWindowDriver.Accept(t, ConsentWindowDriver.Find()!);
            t.RunUntil(() => consent.ShownForm == ConsentFormKind.Consent, maxSeconds: 2);
            t.Step();
            Assert.Equal(DesktopConsentManagement.PurposeCount, FormButton(overlays, "Purposes").Transform.Children.Count);

            ConsentWindowDriver.Tap(t, FormButton(overlays, "Refuse").RectTransform!);
            t.RunUntilStep("05_user_consent_finished", maxSeconds: 2);
            var analytics = t.Services.ProductAnalytics!;
            t.RunUntil(() => analytics.Consent.Count == 4, maxSeconds: 1.1);
            Assert.All(analytics.Consent.Values, Assert.False);
            Assert.Equal(DesktopConsentManagement.NoPurposes, consent.StoredPurposes);
            Assert.Equal(ConsentStatus.Obtained, consent.Status);

            // The settings' privacy options open the form again, with the answer given; the player now accepts.
            t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
            var map = new MapDriver(t);
            t.RunUntil(() => !map.Camera.CameraIsControlled && !map.Camera.CameraIsMoved, maxSeconds: 5);
            var settings = UIM.ResolveUIEntity<UIPSettingsPopUp>()!;
            t.Run(2);
            UIM.HideAllPanelsOfType<UIPopUpPanel>();
            t.Run(1);
            map.TapUi(UIM.ResolveUIEntity<UIPSettingsButton>()!.Button!.SceneObject.RectTransform!);
            t.RunUntil(() => settings.IsOpen.Value, maxSeconds: 2);
            t.Run(0.5);
            Assert.True(settings._cmpButton!.SceneObject.ActiveInHierarchy);
            map.TapUi(settings._cmpButton.SceneObject.RectTransform!);
            t.RunUntil(() => consent.ShownForm == ConsentFormKind.PrivacyOptions, maxSeconds: 2);
            t.Step();
            var form = overlays.GetComponentInChildren<ConsentFormOverlay>()!;
            Assert.All(Enumerable.Range(0, DesktopConsentManagement.PurposeCount), i => Assert.False(form.IsTicked(i)));
            ConsentWindowDriver.Tap(t, FormButton(overlays, "Accept").RectTransform!);
            t.RunUntil(() => consent.ShownForm == null && analytics.Consent.Values.All(v => v), maxSeconds: 2);
            Assert.Equal(DesktopConsentManagement.AllPurposes, consent.StoredPurposes);
            t.Host.Quit();
        }

        // The answer is kept: the next start asks nothing.
        using var again = Start(_dir, server, out var restarted, out _);
        again.RunUntilStep("05_user_consent_finished", maxSeconds: 15);
        Assert.Null(restarted.ShownForm);
        Assert.Equal(ConsentStatus.Obtained, restarted.Status);
    }

    /// <summary>A host on the folder with fakes, but the desktop's consent service (and its form) and real web requests to the server.</summary>
    private static TestHost Start(string dir, LoopbackServer server, out DesktopConsentManagement consent, out SceneObject overlays)
    {
        var t = new TestHost(dataDirectory: dir, fakeServices: true);
        consent = new DesktopConsentManagement(dir, t.Services.SharedPreferences);
        var services = MixedServices.Of(t.Services, webRequests: new ObservedWebRequests(), consentManagement: consent);
        GameServices.Install(services);
        overlays = ServiceOverlays.Install(services);
        var address = server.Url(string.Empty);
        ConsentResources.Folder = SettingsFolder.With(dir, settings => settings
            .Replace("https://geo.velmor.games", address, StringComparison.Ordinal)
            .Replace("https://consent.velmor.games/dunmarsh", address, StringComparison.Ordinal));
        t.StartGameAsNewPlayer();
        return t;
    }

    /// <summary>A geo-IP server on this machine that places the player in <paramref name="country"/> and lists Austria, Germany and France for the form.</summary>
    private static LoopbackServer GeoServer(string country) => new(line => line.Contains("/mycountry", StringComparison.Ordinal)
        ? LoopbackServer.Response(200, "{\"country_code\":\"" + country + "\"}")
        : LoopbackServer.Response(200, "at,de,fr"));

    /// <summary>
    /// Waits for the server's two answers and for the game's requests to have read them, then steps short frames
    /// until the game has taken them. The game gives up on a request after some seconds of its own time, which the
    /// frames stepped here pass far quicker than a loaded machine may read an answer.
    /// </summary>
    private static void AwaitLookups(TestHost t, LoopbackServer server, string region = "de")
    {
        Assert.True(server.WaitForAnswers(2, TimeSpan.FromSeconds(30)));
        Assert.True(((ObservedWebRequests)GameServices.Current.WebRequests).AllEnded(TimeSpan.FromSeconds(30)));
        t.RunUntil(() => t.Messages(LogLevel.Info).Any(m => m.EndsWith("Region is: " + region, StringComparison.Ordinal)), maxSeconds: 6);
    }

    /// <summary>The object of the consent form's card of that name (its buttons, its list of purposes).</summary>
    private static SceneObject FormButton(SceneObject overlays, string name) =>
        overlays.GetComponentInChildren<ConsentFormOverlay>()!.SceneObject.Transform.Find("Screen")!.Find("Card")!.Find(name)!.SceneObject;

    private static RectTransform FormAccept(SceneObject overlays) =>
        overlays.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "Accept" && b.SceneObject.ActiveInHierarchy).SceneObject.RectTransform!;

    /// <summary>The desktop's requests, each kept until the test has seen it end.</summary>
    private sealed class ObservedWebRequests : IWebRequests
    {
        private readonly DesktopWebRequests _requests = new();
        private readonly List<Task> _asked = [];

        public Task<WebResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellation = default)
        {
            var request = _requests.GetAsync(url, timeout, cancellation);
            lock (_asked)
            {
                _asked.Add(request);
            }

            return request;
        }

        public bool AllEnded(TimeSpan wait)
        {
            Task[] asked;
            lock (_asked)
            {
                asked = [.. _asked];
            }

            return Task.WaitAll(asked, wait);
        }
    }
}
