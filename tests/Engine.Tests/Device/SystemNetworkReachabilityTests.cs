/*
 * Drives the reachability check with a scripted system, to pin down when it lists the interfaces
 * again and when it answers from its last listing. FakeSystem supplies the three delegates it
 * needs: one lists and counts, one registers for change reports, and one returns the time. Each
 * Read sets the time first and then asks, so a test controls how old the last listing is. The
 * scenarios run either as texts of steps or as direct calls.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Device;

namespace Engine.Tests.Device;

/// <summary>When the device's reachability lists the network interfaces again, with a fake system and clock.</summary>
public sealed class SystemNetworkReachabilityTests
{
    // Steps, in order: "read@S=N" reads at S seconds and expects N listings so far; "change@S" has the
    // system report a change (at S seconds: the clock moves only with reads).
    [Theory]
    [InlineData(true, "read@0=1 read@5=1 read@60=1 change@60 read@60=2 change@60.5 read@60.5=2 read@61=3 read@90=3")]
    [InlineData(true, "read@0=1 change@0.2 read@0.2=1 read@0.9=1 read@1=2 read@3=2")]
    [InlineData(false, "read@0=1 read@0.5=1 read@1=2 read@1.2=2 read@2.5=3 change@2.5 read@2.6=3")]
    public void TheInterfacesAreListedAgainOnlyAfterAReportedChangeAndAtMostOnceASecond(bool systemReportsChanges, string steps)
    {
        var system = new FakeSystem(systemReportsChanges);
        // In the second row the change at 0.2 comes too soon after the listing at 0, so the reads
        // at 0.2 and 0.9 keep the old answer and the read at 1 lists again. In the third row
        // nothing is reported, so age alone decides: 1 and 2.5 list, while 1.2 and 2.6 do not.
        foreach (var step in steps.Split(' '))
        {
            system.Run(step);
        }
    }

    [Fact]
    public void TheNewAnswerIsReadAfterAChangeAndAChangeReportedDuringAListingIsNotLost()
    {
        var system = new FakeSystem(reportsChanges: true);
        Assert.True(system.Read(0));

        system.Reachable = false;
        system.ReportDuringListing = true;
        // The report comes before the read at 2, which therefore lists and sees the new answer;
        // that listing raises another report from within.
        system.ReportChange();
        Assert.False(system.Read(2));
        Assert.Equal(2, system.Listings);

        // The change reported while the interfaces were listed is read once a second has passed.
        system.ReportDuringListing = false;
        system.Reachable = true;
        // Half a second after the listing at 2 the old answer still stands, although the interface
        // is back.
        Assert.False(system.Read(2.5));
        Assert.True(system.Read(3));
        Assert.Equal(3, system.Listings);
        // The single pending change was used up at 3, so seven more seconds bring no further
        // listing.
        Assert.True(system.Read(10));
        Assert.Equal(3, system.Listings);
    }

    [Fact]
    public void AskingEveryFrameWithoutAChangeAllocatesNothing()
    {
        var system = new FakeSystem(reportsChanges: true);
        // The first read does the one listing and any set-up, so that neither counts in the
        // measurement.
        system.Read(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 1; frame <= 1000; frame++)
        {
            // A thousand frames at 60 a second span over 16 seconds, far past the one-second
            // limit, and still nothing is listed again.
            system.Read(frame / 60.0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, system.Listings);
    }

    private sealed class FakeSystem
    {
        private readonly bool _reportsChanges;
        private readonly SystemNetworkReachability _reachability;
        private Action? _onChange;
        private long _now;

        public FakeSystem(bool reportsChanges)
        {
            _reportsChanges = reportsChanges;
            _reachability = new SystemNetworkReachability(List, Watch, () => _now);
        }

        public int Listings { get; private set; }

        public bool Reachable { get; set; } = true;

        public bool ReportDuringListing { get; set; }

        public bool Read(double seconds)
        {
            // Converts seconds to Stopwatch ticks, the unit the clock delegate is read in.
            _now = (long)(seconds * Stopwatch.Frequency);
            return _reachability.IsInternetReachable;
        }

        public void ReportChange() => _onChange?.Invoke();

        public void Run(string step)
        {
            var (kind, rest) = (step.Split('@')[0], step.Split('@')[1]);
            if (kind == "change")
            {
                ReportChange();
                return;
            }

            var parts = rest.Split('=');
            Read(double.Parse(parts[0], CultureInfo.InvariantCulture));
            // The count is the total since the start, not since the previous step.
            Assert.True(int.Parse(parts[1], CultureInfo.InvariantCulture) == Listings, $"after {step}: {Listings} listings");
        }

        private bool List()
        {
            Listings++;
            if (ReportDuringListing)
            {
                // Raised before the answer is returned, so the change falls in the middle of a
                // listing.
                ReportChange();
            }

            return Reachable;
        }

        private bool Watch(Action onChange)
        {
            if (_reportsChanges)
            {
                // Without support for reports the callback is not kept, and ReportChange then does
                // nothing.
                _onChange = onChange;
            }

            return _reportsChanges;
        }
    }
}
