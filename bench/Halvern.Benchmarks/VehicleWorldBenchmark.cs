using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine.Ecs;
using Halvern.AppManagers;
using Halvern.Testing;
using Orlick.Core.ManagersCore;

namespace Halvern.Benchmarks;

/// <summary>
/// The started game's start continent filled with 10,000 vehicles by its own dispatch (cars on every
/// lane, some waiting at the far city, planes between capitals). One frame of the turn-around waits and
/// the movement, with its arrivals, payments, popups and turn-arounds, against a plain array of structs
/// doing the same lerp, Bézier and turn-around arithmetic. Each iteration first steps one whole frame,
/// so the dispatch keeps the roads full.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 60)]
public class VehicleWorldBenchmark
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60;

    private TestHost _host = null!;
    private IEntitySystem _delay = null!;
    private IEntitySystem _movement = null!;
    private SystemGroup _group = null!;
    private Leg[] _legs = Array.Empty<Leg>();

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(fakeServices: true);
        new MapDriver(_host).Launch();
        VehicleFleet.Fill(_host, Count);
        var world = Managers.Resolve<MVehicleWorld>()!;
        _group = (SystemGroup)typeof(MVehicleWorld).GetField("_updateSystems", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(world)!;
        _delay = _group.Systems[0];
        _movement = _group.Systems[1];
        var random = new Random(1);
        _legs = new Leg[Count];
        for (var i = 0; i < Count; i++)
        {
            var start = new Vector3(random.NextSingle() * 50, random.NextSingle() * 50, 0);
            _legs[i] = new Leg
            {
                Start = start,
                Finish = start + new Vector3(3, 1, 0),
                Control = start + new Vector3(1.5f, 2, 0),
                BackStart = start + new Vector3(3, 1.2f, 0),
                BackFinish = start + new Vector3(0, 0.2f, 0),
                TravelTime = 2 + (random.NextSingle() * 8),
                Curved = i % 50 == 0,
            };
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void OneWholeFrame() => _host.Step();

    [Benchmark(Baseline = true)]
    public void ArrayOfStructs()
    {
        var legs = _legs;
        for (var i = 0; i < legs.Length; i++)
        {
            ref var l = ref legs[i];
            l.Time += Dt;
            var f = l.Time / l.TravelTime;
            var g = Math.Clamp(f, 0f, 1f);
            if (l.Curved)
            {
                var h = 1 - g;
                l.Position = (h * h * l.Start) + (2 * g * h * l.Control) + (g * g * l.Finish);
                l.Heading = Vector3.Normalize((h * (l.Control - l.Start)) + (g * (l.Finish - l.Control)));
            }
            else
            {
                l.Position = l.Start + ((l.Finish - l.Start) * g);
            }

            if (f >= 1)
            {
                l.Time = 0;
                (l.Start, l.Finish, l.BackStart, l.BackFinish) = (l.BackStart, l.BackFinish, l.Start, l.Finish);
                l.Heading = Vector3.Normalize(l.Finish - l.Start);
            }
        }
    }

    [Benchmark]
    public void DelayAndMovement()
    {
        _delay.Run(_group);
        _movement.Run(_group);
    }

    private struct Leg
    {
        public Vector3 Position;
        public Vector3 Start;
        public Vector3 Finish;
        public Vector3 Control;
        public Vector3 BackStart;
        public Vector3 BackFinish;
        public Vector3 Heading;
        public float TravelTime;
        public float Time;
        public bool Curved;
    }
}
