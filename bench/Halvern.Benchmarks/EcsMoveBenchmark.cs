using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Ecs;

namespace Halvern.Benchmarks;

/// <summary>
/// 10,000 entities with a position and a velocity moved by one system of the sparse-set world, against a
/// plain array of structs doing the same arithmetic. The ratio column is the cost of the world's indirection.
/// </summary>
[MemoryDiagnoser]
public class EcsMoveBenchmark
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60;

    private Body[] _bodies = Array.Empty<Body>();
    private SystemGroup _group = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bodies = new Body[Count];
        var world = new EntityWorld(EntityWorldCapacities.Uniform(Count));
        var positions = world.GetPool<Position>();
        var velocities = world.GetPool<Velocity>();
        for (var i = 0; i < Count; i++)
        {
            var velocity = new Vector3(i % 7, i % 5, 0);
            _bodies[i] = new Body { Velocity = velocity };
            var e = world.NewEntity();
            positions.Add(e);
            velocities.Add(e).Value = velocity;
        }

        _group = new SystemGroup(world).Add(new MoveSystem());
        _group.Init();
    }

    [Benchmark(Baseline = true)]
    public void ArrayOfStructs()
    {
        var bodies = _bodies;
        for (var i = 0; i < bodies.Length; i++)
        {
            ref var b = ref bodies[i];
            b.Position += b.Velocity * Dt;
        }
    }

    [Benchmark]
    public void EntitySystem() => _group.Run();

    private struct Body
    {
        public Vector3 Position;
        public Vector3 Velocity;
    }

    private struct Position
    {
        public Vector3 Value;
    }

    private struct Velocity
    {
        public Vector3 Value;
    }

    private sealed class MoveSystem : IEntitySystem
    {
        private EntityFilter _moving = null!;
        private ComponentPool<Position> _positions = null!;
        private ComponentPool<Velocity> _velocities = null!;

        public void Init(SystemGroup group)
        {
            _positions = group.World.GetPool<Position>();
            _velocities = group.World.GetPool<Velocity>();
            _moving = group.World.Filter<Position>().With<Velocity>().Build();
        }

        public void Run(SystemGroup group)
        {
            var positions = _positions;
            var velocities = _velocities;
            foreach (var e in _moving)
            {
                positions.Get(e).Value += velocities.Get(e).Value * Dt;
            }
        }
    }
}
