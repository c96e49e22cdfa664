/*
 * Checks the installed set of game services: how long it stays reachable through
 * GameServices.Current, and how the desktop set is wired together. The first test installs fakes
 * and restarts the host, the second installs desktop services and walks through a whole consent
 * flow.
 */
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Consent;
using Engine.Services.Debug;

namespace Engine.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Installed_services_last_as_long_as_their_host()
    {
        var fakes = new FakeServices(withProductAnalytics: false).Install();

        Assert.Same(fakes.AdMediation, GameServices.Current.AdMediation);
        Assert.Null(GameServices.Current.ProductAnalytics);
        Assert.Same(fakes.SharedPreferences, fakes.ConsentManagement.Preferences);
        // Restarting the host clears the installed set, so a new host needs its own Install before
        // Current can be read.
        _host.Restart();
        Assert.False(GameServices.IsInstalled);
        Assert.Throws<InvalidOperationException>(() => GameServices.Current);
    }

    [Fact]
    public void The_desktop_set_shares_one_preferences_store_between_the_consent_service_and_its_readers()
    {
        var services = DesktopServices.Create(_host.Host);
        GameServices.Install(services);
        var consent = (DesktopConsentManagement)services.ConsentManagement;

        // The order matters: update the consent info, load and show the form, then accept it. The
        // runs in between give the callbacks time to arrive, and the form must be showing before
        // AcceptForm.
        consent.RequestConsentInfoUpdate(_ => { });
        _host.Run(0.3);
        consent.LoadForm((form, _) => form!.Show(_ => { }));
        _host.Run(0.3);
        consent.AcceptForm();

        Assert.Equal(DesktopConsentManagement.AllPurposes, services.SharedPreferences.GetString(IConsentManagement.PurposeConsentsKey, string.Empty));
        Assert.IsType<DesktopAdMediation>(services.AdMediation);
        Assert.IsType<DesktopDebugPanel>(services.DebugPanel);
        Assert.NotNull(services.ProductAnalytics);
    }
}
