using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Scenes;

namespace Halvern.Benchmarks;

/// <summary>
/// The main scene's heaviest frame: every authored continent read from its file and built under the map,
/// then the frame stepped. "Cold" is the first build in a fresh process, as the game meets it at start-up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "Cold")]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15, id: "Warm")]
public class ContinentBuildBenchmark
{
    private const float FRAME = 1f / 60;

    private string _dataDirectory = null!;
    private ColorSet _colors = null!;
    private Font _font = null!;
    private GameHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        var skins = ConfigLibrary.Load().Get<SkinsConfig>();
        _colors = skins.ColorSchemes[skins.ColorSchemesDefaultSkin];
        _font = Font.Load(Path.Combine(AssetsFolder.Locate("fonts"), "DejaVuSans-Bold.ttf"));
    }

    [IterationSetup]
    public void NewHost()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "continent-bench-" + Guid.NewGuid().ToString("N"));
        _host = GameHost.CreateHeadless(new HostOptions { Seed = 1, DataDirectory = _dataDirectory, CaptureLogs = false });
    }

    [IterationCleanup]
    public void DisposeHost()
    {
        _host?.Dispose();
        _host = null;
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Benchmark]
    public int BuildEveryContinent()
    {
        var parent = new SceneObject("Continents").Transform;
        var builder = new ContinentBuilder(_font, _colors);
        var cities = 0;
        foreach (var data in ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)))
        {
            cities += builder.Build(data, parent).CitiesCount;
        }

        _host!.Step(FRAME);
        return cities;
    }
}
