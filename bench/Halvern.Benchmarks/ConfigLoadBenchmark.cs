using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Halvern.Configs;

namespace Halvern.Benchmarks;

/// <summary>
/// Reading every configuration asset of the game. "Cold" is the first load in a fresh process, which the
/// game pays at start-up; "Warm" is a load once the serializer is set up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "Cold")]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15, id: "Warm")]
public class ConfigLoadBenchmark
{
    [Benchmark]
    public ConfigLibrary LoadEveryAsset() => ConfigLibrary.Load();
}
