using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Scenes;
using Orlick.Core.ECS;

namespace Halvern.Benchmarks;

/// <summary>
/// One frame of the framework's entity world with 2,000 entities and 30 entity systems: without changes,
/// and with 100 entities gaining or losing a component (so systems lose or gain them late in the frame).
/// </summary>
[MemoryDiagnoser]
public class EcsFrameBenchmarks
{
    private const int ENTITIES = 2000;
    private const int CHANGED = 100;
    private const float FRAME = 1f / 60;

    private readonly Entity[] _entities = new Entity[ENTITIES];
    private GameHost _host = null!;
    private string _dataDirectory = null!;
    private bool _gain;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "ecs-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.CreateHeadless(new HostOptions { Seed = 1, DataDirectory = _dataDirectory, CaptureLogs = false });
        using (_host.Scenes.DeferLifecycle())
        {
            BenchWorld.AddAllSystems(new SceneObject("Systems"));
            for (var i = 0; i < ENTITIES; i++)
            {
                _entities[i] = BenchWorld.CreateEntity("E" + i, i);
            }
        }

        _host.StepFrames(10, FRAME);

        // Grow the per-system buffers and pools once, as steady play would have.
        for (var i = 0; i < 4; i++)
        {
            FrameWithChanges();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutChanges() => _host.Step(FRAME);

    [Benchmark]
    public void FrameWithChanges()
    {
        _gain = !_gain;
        for (var i = 0; i < CHANGED; i++)
        {
            // Even entities carry the second component; they drop it and take it back in turn.
            _entities[i * 2].EComponent<BenchWorld.CBench2>()!.Enabled = _gain;
        }

        _host.Step(FRAME);
    }
}
