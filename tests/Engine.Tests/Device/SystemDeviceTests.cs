/*
 * Checks the system-backed device classes against what the running machine reports, and their pure
 * helper functions against fixed input. Parts that need Linux's /proc or its address opener are
 * guarded by a platform check, so elsewhere those assertions do not run. Network interfaces are
 * faked from short texts, because the real ones differ between machines.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using Engine.Device;

namespace Engine.Tests.Device;

/// <summary>The real system sources, read on this machine.</summary>
public sealed class SystemDeviceTests
{
    [Fact]
    public void TheBootClockCountsTimeSinceBootLikeTheKernelsUptime()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var clock = new SystemBootClock();
        // The clock is read before and after the kernel's figure, so the uptime must lie between
        // the two readings, give or take two seconds.
        var first = clock.ReadElapsedMilliseconds();
        // The first field of /proc/uptime is in seconds with a decimal point, hence the invariant
        // culture and the factor of 1000.
        var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture) * 1000;
        var second = clock.ReadElapsedMilliseconds();

        Assert.InRange(uptime, first - 2000, second + 2000);
        Assert.True(second >= first);
    }

    [Fact]
    public void TheBootCountStandInIsFixedForThisBootAndDiffersBetweenBoots()
    {
        if (OperatingSystem.IsLinux())
        {
            var session = new SystemBootSession();
            var count = session.ReadBootCount();
            Assert.True(count >= 1);
            Assert.Equal(count, session.ReadBootCount());
            Assert.Equal(SystemBootSession.FromBootId(File.ReadAllText("/proc/sys/kernel/random/boot_id")), count);
        }

        var one = SystemBootSession.FromBootId("0f5c2a46-7bd6-4a7e-9d1f-3c2b8e5a9d10\n");
        // Pinning the number keeps the derivation from changing unnoticed: another result for the
        // same boot id would look like a new boot.
        Assert.Equal(1174821797, one);
        // The kernel's file ends in a newline, so the id must give the same count with and without
        // it.
        Assert.Equal(one, SystemBootSession.FromBootId("0f5c2a46-7bd6-4a7e-9d1f-3c2b8e5a9d10"));
        Assert.NotEqual(one, SystemBootSession.FromBootId("5e0b7c3d-1a2f-4b6e-8c9d-0e1f2a3b4c5d"));
        Assert.Throws<InvalidDataException>(() => SystemBootSession.FromBootId(" \n"));
    }

    [Fact]
    public void TheMachineIdIsStableAndNeverEmpty()
    {
        var id = new SystemMachineId();
        Assert.NotEqual(string.Empty, id.Read());
        Assert.Equal(id.Read(), id.Read());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("loopback:up", false)]
    [InlineData("loopback:up ethernet:down", false)]
    [InlineData("loopback:up ethernet:up", true)]
    [InlineData("wireless:up", true)]
    [InlineData("ethernet:dormant wireless:unknown", false)]
    public void OnlyAnInterfaceOtherThanLoopbackThatIsUpCountsAsOnline(string interfaces, bool online)
    {
        // Dropping empty entries turns the empty text into an empty list, the case of a machine
        // with no interfaces.
        var list = interfaces.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(FakeInterface.Parse).ToList();
        Assert.Equal(online, SystemNetworkReachability.AnyExternalInterfaceUp(list));
    }

    [Fact]
    public void AnAddressIsHandedToTheOpenerAsOneArgumentWithoutAShell()
    {
        // The address holds a space and characters a shell would act on; they must arrive as plain
        // text in one argument.
        var address = new Uri("https://example.com/a b?q=$(rm -rf ~);x&y=`id`");
        var info = SystemUrlLauncher.CreateStartInfo(address);

        Assert.False(info.UseShellExecute);
        // The last argument is compared, which leaves room for a platform whose opener takes
        // others before it.
        Assert.Equal(address.AbsoluteUri, info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
    }

    /// <summary>
    /// Overrides just the two properties the check may read; the base class throws for the members
    /// left out.
    /// </summary>
    private sealed class FakeInterface(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;

        public override OperationalStatus OperationalStatus => status;

        public static FakeInterface Parse(string text)
        {
            var parts = text.Split(':');
            var type = parts[0] switch
            {
                "loopback" => NetworkInterfaceType.Loopback,
                "wireless" => NetworkInterfaceType.Wireless80211,
                _ => NetworkInterfaceType.Ethernet,
            };
            // Ignoring case lets "up" match Up; a word that is no status throws and fails the
            // test.
            return new FakeInterface(type, Enum.Parse<OperationalStatus>(parts[1], ignoreCase: true));
        }
    }
}
