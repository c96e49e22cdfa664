using Engine;
using Engine.Device;
using Engine.Services;
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>The consent library on a headless host with fake services: the geo-IP and country-list answers scripted, the flow's callbacks counted.</summary>
internal sealed class ConsentRig : IDisposable
{
    public const string GeoIpUrl = "https://geo.velmor.games/mycountry";
    public const string RegionsUrl = "https://consent.velmor.games/dunmarsh/cmpregions";

    public ConsentRig(bool debugBuild = true, string? dataDirectory = null, SimulatedDevice? device = null) =>
        T = new TestHost(fakeServices: true, debugBuild: debugBuild, dataDirectory: dataDirectory, device: device);

    public TestHost T { get; }

    public FakeServices S => T.Services;

    public UserConsentManager Manager => UserConsentManager.Instance;

    public int Callbacks { get; private set; }

    public Pavlet.GDPRWindowController? Window => ConsentWindowDriver.Find();

    /// <summary>The geo-IP service answers this country.</summary>
    public ConsentRig Country(string code)
    {
        S.WebRequests.Respond(GeoIpUrl, 200, "{\"country_code\":\"" + code + "\"}");
        return this;
    }

    public void StartFlow() => Manager.StartFlow(() => Callbacks++);

    /// <summary>Runs until the consent window is up, then presses accept where it stands.</summary>
    public void AcceptWindow()
    {
        T.RunUntil(() => Window != null, maxSeconds: 5);
        T.Step(GDPRWindowController.HiddenFrames + 1);
        ConsentWindowDriver.Accept(T, Window!);
    }

    public void RunUntilFinished(double maxSeconds = 5) => T.RunUntil(() => Callbacks > 0, maxSeconds);

    /// <summary>The consent library's lines at that level, without their prefix.</summary>
    public string[] Lines(LogLevel level) =>
        T.Messages(level).Where(m => m.StartsWith(UserConsentManager.LogTag, StringComparison.Ordinal)).Select(m => m[UserConsentManager.LogTag.Length..]).ToArray();

    public string Stored(string key) => T.Settings.GetString(key);

    public void Dispose() => T.Dispose();
}
