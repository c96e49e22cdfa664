/*
 * Checks DeviceInfo as a running host exposes it: identity, install time, clocks, locale,
 * reachability, opening addresses and the safe area. Most tests set up the simulated device in a
 * DataFolder, then use RunAndCrash to run a host on it and assert inside the callback. The
 * folder's files and the device's state carry over from one run to the next within a test, which
 * is how restarts, reinstalls and reboots are played out. Two tests build their host directly
 * because they need a different device setup.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Device;
using Engine.Tests.Storage;

namespace Engine.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases do not share a folder
    /// or device.
    /// </summary>
    private readonly DataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheApplicationsIdentityAndPlaceAreKnown()
    {
        _folder.Device.IsDebugBuild = true;
        _folder.RunAndCrash(host =>
        {
            var device = host.Device;
            Assert.Equal("com.velmor.dunmarsh", DeviceInfo.Identifier);
            Assert.Equal("Velmor", DeviceInfo.CompanyName);
            Assert.Equal("Dunmarsh", DeviceInfo.ProductName);
            // Three dotted numbers and an optional suffix without a plus sign: 1.2.3-beta passes,
            // 1.2.3+abc does not.
            Assert.Matches(new Regex(@"^\d+\.\d+\.\d+[^+]*$"), device.ApplicationVersion);
            Assert.Equal(_folder.Path, device.DataPath);
            Assert.True(device.IsDebugBuild);
            Assert.Equal((1080, 1920), (device.ScreenWidth, device.ScreenHeight));
        });
    }

    [Fact]
    public void TheUniqueIdentifierBelongsToTheMachineAndSurvivesReinstalls()
    {
        string first = string.Empty;
        _folder.RunAndCrash(host => first = host.Device.UniqueIdentifier);
        // 32 lowercase hexadecimal digits.
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), first);

        // Deleting the install stamp plays a reinstall; the identifier must not depend on that
        // file.
        File.Delete(_folder.File("install-time"));
        _folder.RunAndCrash(host => Assert.Equal(first, host.Device.UniqueIdentifier));

        // Only the machine's identity changes here, so the different result shows what the
        // identifier is derived from.
        _folder.Device.MachineIdentity = "another-machine";
        _folder.RunAndCrash(host => Assert.NotEqual(first, host.Device.UniqueIdentifier));
    }

    [Fact]
    public void TheUniqueIdentifierIsTheOneEarlierVersionsDerivedFromTheSameMachine()
    {
        _folder.Device.MachineIdentity = "simulated-machine";
        // The value is pinned because installed copies are known by it: UserProfileService sends
        // this identifier as the device's identity, so another derivation would make a known
        // player look new.
        _folder.RunAndCrash(host => Assert.Equal("7d54e005ceb5a48015de0fec67ce55aa", host.Device.UniqueIdentifier));
    }

    [Fact]
    public void TheInstallTimeIsStampedOnTheFirstRunAndRenewedByAReinstall()
    {
        // The simulated clock stands at DataFolder.Start until a test advances it, so this is the
        // first run's time.
        var firstRun = DataFolder.Start.ToUnixTimeMilliseconds();
        _folder.RunAndCrash(host => Assert.Equal(firstRun, host.Device.InstallTimeMilliseconds));

        // Three days later the old value must still come back, which shows that it is read from
        // the stamp and not from the clock.
        _folder.Device.Clock.Advance(TimeSpan.FromDays(3));
        _folder.RunAndCrash(host => Assert.Equal(firstRun, host.Device.InstallTimeMilliseconds));

        File.Delete(_folder.File("install-time"));
        // With the stamp gone, the current time is written: the first run plus 259,200,000 ms.
        _folder.RunAndCrash(host => Assert.Equal(firstRun + TimeSpan.FromDays(3).TotalMilliseconds, host.Device.InstallTimeMilliseconds));
    }

    /// <summary>
    /// A stamp must be a positive whole number; text, negative numbers and zero count as
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("-5")]
    [InlineData("0")]
    public void AnUnreadableInstallStampIsReplacedWithAWarning(string stamp)
    {
        File.WriteAllText(_folder.File("install-time"), stamp);
        _folder.RunAndCrash(host =>
        {
            Assert.Equal(DataFolder.Start.ToUnixTimeMilliseconds(), host.Device.InstallTimeMilliseconds);
            LogAssert.Logged(host, LogLevel.Warning, "[Device] The install stamp \"install-time\" is unreadable; a new one is written.");
        });
        // The replacement is also on disk, as plain digits of milliseconds since the Unix epoch.
        Assert.Equal(DataFolder.Start.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), File.ReadAllText(_folder.File("install-time")));
    }

    [Fact]
    public void TheSimulatedDeviceRebootsJumpsItsClockAndLosesItsBootClock()
    {
        var device = _folder.Device;
        // The boot clock starts at zero, so advancing by 90 s reads as 90,000 ms, in the first
        // boot session.
        device.Clock.Advance(TimeSpan.FromSeconds(90));
        _folder.RunAndCrash(host =>
        {
            Assert.Equal(90_000, host.Device.BootClock.ReadElapsedMilliseconds());
            Assert.Equal(1, host.Device.BootSession.ReadBootCount());

            // The user sets the clock forward: wall time moves, real time does not.
            var timestamp = host.Device.Clock.GetTimestamp();
            device.Clock.ShiftWallClock(TimeSpan.FromHours(2));
            Assert.Equal(DataFolder.Start + TimeSpan.FromSeconds(90) + TimeSpan.FromHours(2), host.Device.Clock.GetUtcNow());
            Assert.Equal(timestamp, host.Device.Clock.GetTimestamp());
            Assert.Equal(90_000, host.Device.BootClock.ReadElapsedMilliseconds());
        });

        // A reboot sets the elapsed time back to zero and raises the boot count to 2, so the five
        // seconds that follow read as 5,000 ms.
        device.Reboot();
        device.Clock.Advance(TimeSpan.FromSeconds(5));
        _folder.RunAndCrash(host =>
        {
            Assert.Equal(5_000, host.Device.BootClock.ReadElapsedMilliseconds());
            Assert.Equal(2, host.Device.BootSession.ReadBootCount());
        });

        // Without a boot clock both readings throw instead of returning a number that could be
        // taken for a real one.
        device.HasBootClock = false;
        _folder.RunAndCrash(host =>
        {
            Assert.Throws<PlatformNotSupportedException>(() => host.Device.BootClock.ReadElapsedMilliseconds());
            Assert.Throws<PlatformNotSupportedException>(() => host.Device.BootSession.ReadBootCount());
        });
    }

    /// <summary>
    /// A one-second frame adds 1000 ms; zero, negative and NaN frames add nothing, so a bad frame
    /// time cannot move the clock backwards.
    /// </summary>
    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void AHeadlessStepMovesTheSimulatedDeviceClockByTheFramesRealTime(float frame, long milliseconds)
    {
        _folder.Device.Clock.Advance(TimeSpan.FromSeconds(90));
        _folder.RunAndCrash(host =>
        {
            host.Step(frame);
            Assert.Equal(DataFolder.Start + TimeSpan.FromSeconds(90) + TimeSpan.FromMilliseconds(milliseconds), host.Device.Clock.GetUtcNow());
            Assert.Equal(90_000 + milliseconds, host.Device.BootClock.ReadElapsedMilliseconds());
        });
    }

    [Fact]
    public void ABackEndsHostLeavesTheDeviceClockToTheDevice()
    {
        // GameHost.Create is used instead of the headless host. Stepping it by a second must leave
        // both clocks alone, since here the device alone keeps the time.
        using var host = GameHost.Create(new HostOptions { DataDirectory = _folder.Path, Device = _folder.Device.ToPlatform() });
        host.Step(1f);
        Assert.Equal(DataFolder.Start, host.Device.Clock.GetUtcNow());
        Assert.Equal(0, host.Device.BootClock.ReadElapsedMilliseconds());
    }

    /// <summary>
    /// In zh-Hant-TW the script part is skipped and TW is the region; a culture with only a
    /// language, such as de, has an empty region.
    /// </summary>
    [Theory]
    [InlineData("pt-PT", "pt", "PT")]
    [InlineData("en-US", "en", "US")]
    [InlineData("zh-Hant-TW", "zh", "TW")]
    [InlineData("de", "de", "")]
    [InlineData("", "", "")]
    public void LocaleLanguageAndRegionComeFromTheUsersCulture(string locale, string language, string region)
    {
        _folder.Device.Culture = CultureInfo.GetCultureInfo(locale);
        _folder.RunAndCrash(host =>
        {
            Assert.Equal(locale, host.Device.Locale);
            Assert.Equal(language, host.Device.Language);
            Assert.Equal(region, host.Device.Region);
        });
    }

    /// <summary>
    /// With null the network decides; a forced value wins in both directions, even over the
    /// opposite network state.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void ReachabilityFollowsTheNetworkUnlessForced(bool online, bool? forced, bool reachable)
    {
        _folder.RunAndCrash(host =>
        {
            // Set while the host is already running, so the property has to look at the current
            // state and not at one taken at start.
            _folder.Device.IsInternetReachable = online;
            host.Device.ForcedInternetReachability = forced;
            Assert.Equal(reachable, host.Device.IsInternetReachable);
        });
    }

    /// <summary>
    /// The second column is the parsed address as the launcher gets it: scheme and host in lower
    /// case, a slash for an empty path, and spaces as %20. Shell characters stay ordinary parts of
    /// the address.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.velmor.dunmarsh", "https://play.example.com/store/apps/details?id=com.velmor.dunmarsh")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("https://example.com/a b?q=$(rm -rf ~);x", "https://example.com/a%20b?q=$(rm%20-rf%20~);x")]
    public void HttpAndHttpsAddressesAreOpened(string url, string opened)
    {
        _folder.RunAndCrash(host =>
        {
            Assert.True(host.Device.OpenUrl(url));
            Assert.Equal(opened, Assert.Single(_folder.Device.OpenedUrls).AbsoluteUri);
        });
    }

    /// <summary>
    /// Refused are missing or unparsable texts, a bare path, and schemes other than http and https.
    /// The last case fails because a scheme cannot begin with a dash.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/store/apps/details")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("-https://example.com")]
    public void OtherAddressesAreRefusedWithALogLine(string? url)
    {
        _folder.RunAndCrash(host =>
        {
            Assert.False(host.Device.OpenUrl(url));
            // The refusal comes before the launcher is reached, so nothing is recorded as opened.
            Assert.Empty(_folder.Device.OpenedUrls);
            LogAssert.Logged(host, LogLevel.Warning, $"[Device] Refused to open \"{url}\": only http and https addresses are opened.");
        });
    }

    [Fact]
    public void ABrowserThatCannotStartIsLoggedNotThrown()
    {
        // Built directly because the launcher must be replaced by one that throws; the clock is
        // still the simulated one.
        using var host = GameHost.CreateHeadless(new HostOptions
        {
            DataDirectory = _folder.Path,
            Device = new DevicePlatform { Clock = _folder.Device.Clock, UrlLauncher = new BrokenLauncher() },
        });
        Assert.False(host.Device.OpenUrl("https://example.com/"));
        // The launcher's exception message ends the log line, and the caller sees only false.
        LogAssert.Logged(host, LogLevel.Error, "[Device] Could not open \"https://example.com/\": no browser here");
    }

    /// <summary>
    /// The last case is cut to the screen: the left edge moves from -50 to 0, the right from 1950
    /// to 1080 and the bottom from 5100 to 1920, leaving a height of 1920 - 100 = 1820.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 1080, 1920)]
    [InlineData(new[] { 0f, 80f, 1080f, 1760f }, 0, 80, 1080, 1760)]
    [InlineData(new[] { -50f, 100f, 2000f, 5000f }, 0, 100, 1080, 1820)]
    public void TheSafeAreaIsTheWholeScreenUnlessSetAndStaysInsideIt(float[]? set, float x, float y, float width, float height)
    {
        _folder.RunAndCrash(host =>
        {
            // A null case leaves the override unset, so the whole screen is expected.
            if (set != null)
            {
                host.Device.SafeAreaOverride = new Rect(set[0], set[1], set[2], set[3]);
            }

            Assert.Equal(new Rect(x, y, width, height), host.Device.SafeArea);
        });
    }

    [Fact]
    public void TheDefaultSafeAreaFollowsTheWindow()
    {
        _folder.RunAndCrash(host =>
        {
            // Resized after the start, so the default area has to be worked out from the present
            // size.
            host.SetScreenSize(800, 600);
            Assert.Equal(new Rect(0, 0, 800, 600), host.Device.SafeArea);
        });
    }

    /// <summary>
    /// Fails with a fixed message that the test above expects to find in the log.
    /// </summary>
    private sealed class BrokenLauncher : IUrlLauncher
    {
        public void Open(Uri address) => throw new InvalidOperationException("no browser here");
    }
}
