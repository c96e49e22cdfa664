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
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>
/// The started game on a new data directory, with the desktop's consent service and its form, and a geo-IP
/// server on this machine: the player answers the window and the form once, and never again.
/// </summary>
public sealed class ConsentEndToEndTests
{
    [Fact]
    public void A_new_player_in_a_listed_country_answers_the_window_and_the_form_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "consent-e2e-" + Guid.NewGuid().ToString("N"));
        using var server = new LoopbackServer(line => line.Contains("/mycountry", StringComparison.Ordinal)
            ? LoopbackServer.Response(200, "{\"country_code\":\"DE\"}")
            : LoopbackServer.Response(200, "at,de,fr"));
        try
        {
            using (var first = Start(dir, server, out var consent, out var overlays))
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

            using var second = Start(dir, server, out var again, out _);
            second.RunUntilStep("04_user_consent_start", maxSeconds: 10);
            AwaitLookups(second, server);
            second.RunUntilStep("05_user_consent_finished", maxSeconds: 2);
            Assert.Null(ConsentWindowDriver.Find());
            Assert.Null(again.ShownForm);
            Assert.DoesNotContain("[Velmor User Consent Manager] GDPR window is shown! Wait for confirmation", second.Messages(LogLevel.Info));
            Assert.Contains("[Velmor User Consent Manager] CMP step skipped because consent status: Obtained", second.Messages(LogLevel.Info));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A host on the folder with fakes, but the desktop's consent service (and its form) and real web requests to the server.</summary>
    private static TestHost Start(string dir, LoopbackServer server, out DesktopConsentManagement consent, out SceneObject overlays)
    {
        var t = new TestHost(dataDirectory: dir, fakeServices: true);
        consent = new DesktopConsentManagement(dir, t.Services.SharedPreferences);
        var services = MixedServices.Of(t.Services, webRequests: new DesktopWebRequests(), consentManagement: consent);
        GameServices.Install(services);
        overlays = ServiceOverlays.Install(services);
        var address = server.Url(string.Empty);
        ConsentResources.Folder = SettingsFolder.With(dir, settings => settings
            .Replace("https://geo.velmor.games", address, StringComparison.Ordinal)
            .Replace("https://consent.velmor.games/dunmarsh", address, StringComparison.Ordinal));
        t.StartGameAsNewPlayer();
        return t;
    }

    /// <summary>Waits for the server's two answers, then steps short frames until the game has read them.</summary>
    private static void AwaitLookups(TestHost t, LoopbackServer server)
    {
        Assert.True(server.WaitForAnswers(2, TimeSpan.FromSeconds(30)));
        t.RunUntil(() => t.Messages(LogLevel.Info).Any(m => m.EndsWith("Region is: de", StringComparison.Ordinal)), maxSeconds: 6);
    }

    private static RectTransform FormAccept(SceneObject overlays) =>
        overlays.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "Accept" && b.SceneObject.ActiveInHierarchy).SceneObject.RectTransform!;
}
