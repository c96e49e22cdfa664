using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Ecs;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Halvern.Testing;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Benchmarks;

/// <summary>
/// The started game on its largest continent, filled with 10,000 vehicles by its own dispatch (every city
/// connected, cars on every lane, some waiting at the far city, planes between capitals). One frame of the
/// turn-around waits and the movement, with the frame's arrivals (payments, popups, missions) and
/// turn-arounds, against a plain array of structs holding the same legs and doing the same lerp, Bézier,
/// heading and turn-around work. Before each iteration the whole game steps one frame, so the dispatch
/// keeps the roads full. "AfterFrame" measures the one frame that follows it, with the caches as the rest
/// of the frame left them; "Repeated" runs 16 frames on, mostly from warm caches.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 20, iterationCount: 200, invocationCount: 1, id: "AfterFrame")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 10, iterationCount: 60, invocationCount: 16, id: "Repeated")]
public class VehicleWorldBenchmark
{
    private const int Count = 10_000;

    private TestHost _host = null!;
    private SystemGroup _group = null!;
    private ComponentPool<LCVehicleMovement> _movements = null!;
    private Leg[] _legs = Array.Empty<Leg>();
    private double _money;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(fakeServices: true);
        VehicleFleet.LaunchOnLargestContinent(_host);
        VehicleFleet.Fill(_host, Count);
        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        _movements = world.GetPool<LCVehicleMovement>();

        // The game's two systems over the same world, run on their own between whole frames.
        _group = new SystemGroup(world).Add(new LSVehicleDelay()).Add(new LSVehicleMovement());
        _group.Init();
        _host.Step();
        _legs = CopyLegs(world);
        Describe(world);

        // Repeated frames without the dispatch between free more ids than whole frames do: the world's
        // list of free ids grows to that peak here, not in a measured frame.
        for (var i = 0; i < 40; i++)
        {
            OneWholeFrame();
            for (var k = 0; k < 16; k++)
            {
                _group.Run();
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One whole game frame, then back to 10,000 vehicles if the frame's returns brought the count below.</summary>
    [IterationSetup]
    public void OneWholeFrame()
    {
        _host.Step();
        for (var i = 0; i < 60 && _movements.Count < Count; i++)
        {
            _host.Step();
        }
    }

    [Benchmark(Baseline = true)]
    public double ArrayOfStructs()
    {
        var dt = MGameplayTime.DeltaTime;
        var legs = _legs;
        for (var i = 0; i < legs.Length; i++)
        {
            ref var l = ref legs[i];
            if (l.Wait > 0f)
            {
                l.Wait -= dt;
                continue;
            }

            l.Time += dt;
            var f = l.Time / l.TravelTime;
            var g = Math.Clamp(f, 0f, 1f);
            if (l.Curved)
            {
                var h = 1f - g;
                l.Position = (h * h * l.Start) + (2f * g * h * l.Control) + (g * g * l.Finish);
                l.View.SetRotation(LSVehicleMovement.Direction((h * (l.Control - l.Start)) + (g * (l.Finish - l.Control))));
            }
            else
            {
                l.Position = l.Start + ((l.Finish - l.Start) * g);
            }

            if (f >= 1f)
            {
                // Each end pays; at the far end the vehicle turns round and waits, at home it sets out again.
                _money += l.Income;
                l.Time = 0f;
                (l.Start, l.Finish, l.BackStart, l.BackFinish) = (l.BackStart, l.BackFinish, l.Start, l.Finish);
                (l.Control, l.BackControl) = (l.BackControl, l.Control);
                l.Wait = l.Back ? 0f : l.BackDelay;
                l.Back = !l.Back;
                l.View.SetRotation(LSVehicleMovement.Direction(l.Curved ? l.Control - l.Start : l.Finish - l.Start));
            }
        }

        return _money;
    }

    [Benchmark]
    public void DelayAndMovement() => _group.Run();

    private static Leg[] CopyLegs(EntityWorld world)
    {
        var delays = world.GetPool<LCVehicleDelay>();
        var movements = world.GetPool<LCVehicleMovement>();
        var legs = new List<Leg>(Count);
        foreach (var e in world.Filter<LCVehicleMovement>().Build())
        {
            ref var m = ref movements.Get(e);
            legs.Add(new Leg
            {
                Position = m.Position,
                Start = m.StartPos,
                Finish = m.FinishPos,
                Control = m.CurveControlPos,
                BackStart = m.BackTripStartPos,
                BackFinish = m.BackTripFinishPos,
                BackControl = m.BackTripCurveControlPos,
                TravelTime = m.TravelTime,
                Time = m.CurrentTravelTime,
                Wait = delays.Has(e) ? Math.Max(0f, delays.Get(e).Delay - delays.Get(e).TimePassed) : 0f,
                BackDelay = m.BackTripDelay,
                Income = m.TripIncome,
                Curved = m.CurvedPath,
                Back = m.BackTrip,
            });
        }

        return legs.ToArray();
    }

    /// <summary>What the measured frames hold: vehicles, waits, planes and arrivals over ten frames.</summary>
    private void Describe(EntityWorld world)
    {
        var arrivals = 0;
        using var trips = Managers.Resolve<MMissions>()!.VehicleTripDone.Subscribe(_ => arrivals++);
        var planes = 0;
        foreach (var e in world.Filter<LCVehicleMovement>().Build())
        {
            planes += _movements.Get(e).VehicleType == VehicleType.Plane ? 1 : 0;
        }

        var (vehicles, waiting) = (_movements.Count, world.GetPool<LCVehicleDelay>().Count);
        _host.Step(10);
        Console.WriteLine(
            $"// {Managers.Resolve<MMeta>()!.CurrentContinent.Value!.Name}: {vehicles} vehicles, {waiting} waiting, {planes} planes, {arrivals / 10.0:0.#} arrivals a frame");
    }

    private struct Leg
    {
        public Vector3 Position;
        public Vector3 Start;
        public Vector3 Finish;
        public Vector3 Control;
        public Vector3 BackStart;
        public Vector3 BackFinish;
        public Vector3 BackControl;
        public LCVehicleView View;
        public float TravelTime;
        public float Time;
        public float Wait;
        public float BackDelay;
        public double Income;
        public bool Curved;
        public bool Back;
    }
}
