using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Halvern.AppManagers;
using Halvern.Testing;
using Orlick.Core.ManagersCore;

namespace Halvern.Benchmarks;

/// <summary>
/// One whole frame of the started game on the headless host (simulation, vehicle and city views, income
/// popups, bubbles, the interface and the draw list; the recording renderer only keeps what is drawn),
/// with 10,000 vehicles on its largest continent: at the default zoom, or zoomed out so that every vehicle is
/// on screen with both boosters counting down and a money bubble pulsing. Frames have a window's uneven lengths
/// and the mouse moves over the map. A steady frame allocates nothing: events (a level gained, an ad, a save)
/// are not steady, so each iteration starts a level afresh.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 20, invocationCount: 60)]
public class SteadyFrameBenchmark
{
    private const int Count = 10_000;

    private readonly Random _random = new(5);
    private TestHost _host = null!;
    private MData _data = null!;

    [Params(false, true)]
    public bool AllOnScreen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(fakeServices: true);
        var map = VehicleFleet.LaunchOnLargestContinent(_host);
        VehicleFleet.Fill(_host, Count);
        if (AllOnScreen)
        {
            VehicleFleet.ShowBusyMap(map);
        }

        _data = map.Data;

        // The lists, pools and buffers grow to the peaks this traffic reaches.
        VehicleFleet.PlayUneven(_host, _random, 60 * 22);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void StartLevelAfresh() => _data.CCData.CurrentLevelProgress = 0;

    [Benchmark]
    public void Frame() => VehicleFleet.PlayUneven(_host, _random, 1);
}
