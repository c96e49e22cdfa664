using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Ecs;

namespace Halvern.Benchmarks;

/// <summary>
/// 10,000 entities with a position and a velocity moved by one system of the sparse-set world, against a
/// plain array of structs doing the same arithmetic. The ratio column is the cost of the world's indirection.
/// The system walks a packed filter, as the vehicle world's systems do.
/// The world is filled in id order, with each pool filled in its own shuffled order, or after churn
/// (entities deleted and new ones made in their recycled ids).
/// </summary>
[MemoryDiagnoser]
public class EcsMoveBenchmark
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60;

    private Body[] _bodies = Array.Empty<Body>();
    private SystemGroup _group = null!;

    public enum Fill
    {
        InOrder,
        Shuffled,
        Churned,
    }

    [Params(Fill.InOrder, Fill.Shuffled, Fill.Churned)]
    public Fill Order { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        _bodies = new Body[Count];
        var world = new EntityWorld(EntityWorldCapacities.Uniform(Count));
        var entities = new int[Count];
        for (var i = 0; i < Count; i++)
        {
            _bodies[i] = new Body { Velocity = VelocityOf(i) };
            entities[i] = world.NewEntity();
        }

        // The system's filter exists from the start, as it would in play.
        _group = new SystemGroup(world).Add(new MoveSystem());
        _group.Init();
        AddComponents(world, entities, Order == Fill.InOrder ? null : random);
        if (Order == Fill.Churned)
        {
            Churn(world, entities, random);
        }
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

    private static Vector3 VelocityOf(int i) => new(i % 7, i % 5, 0);

    private static void AddComponents(EntityWorld world, int[] entities, Random? random)
    {
        var positions = world.GetPool<Position>();
        var velocities = world.GetPool<Velocity>();
        var order = (int[])entities.Clone();
        random?.Shuffle(order);
        foreach (var e in order)
        {
            positions.Add(e);
        }

        random?.Shuffle(order);
        foreach (var e in order)
        {
            velocities.Add(e).Value = VelocityOf(e);
        }
    }

    // Five rounds of deleting a fifth of the entities at random and making as many anew.
    private static void Churn(EntityWorld world, int[] entities, Random random)
    {
        for (var round = 0; round < 5; round++)
        {
            random.Shuffle(entities);
            var replaced = entities.AsSpan(0, Count / 5);
            foreach (var e in replaced)
            {
                world.DeleteEntity(e);
            }

            for (var i = 0; i < replaced.Length; i++)
            {
                replaced[i] = world.NewEntity();
            }

            AddComponents(world, replaced.ToArray(), random);
        }
    }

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
            _moving = group.World.Filter<Position>().With<Velocity>().BuildPacked();
        }

        // The vehicle world's way: the packed filter's records, walked as two parallel arrays.
        public void Run(SystemGroup group)
        {
            using var walk = _moving.Walk();
            var positions = walk.Of(_positions);
            var velocities = walk.Of(_velocities)[..positions.Length];
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i].Value += velocities[i].Value * Dt;
            }
        }
    }
}
