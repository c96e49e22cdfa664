/*
 * Checks how Curves hands out its preset animation curves from the loaded CurvesConfig. The
 * presets are taken from the configuration on first use and kept, while a missing configuration is
 * logged and looked for again at the next request. Each test runs in its own TestHost, which also
 * collects the log.
 */
using Halvern.Configs;
using Halvern.Tests.Game.State.Configs;
using Halvern.Utilities.AnimationCurves;

namespace Halvern.Tests.Game.State.AnimationCurves;

public sealed class CurvesTests
{
    private const string NoAsset = "[Curves]: Couldn't initialize values! No instance of CurvesConfig found in project.";

    [Fact]
    public void PresetsAreTakenOnceFromTheLoadedAsset()
    {
        using var host = new TestHost();
        var config = ConfigLibrary.Load().Get<CurvesConfig>();

        var first = Curves.EaseInOut;
        // Removing the preset after the first access shows that later requests return the kept
        // curve and do not go back to the configuration.
        config.CurvePresets.Remove(CurveType.EaseInOut);

        Assert.NotNull(first);
        Assert.Same(first, Curves.EaseInOut);
        Assert.Same(first, Curves.GetPreset(CurveType.EaseInOut));
        Assert.Same(first, new AnimationCurvePreset { Type = CurveType.EaseInOut }.Curve);
        Assert.Same(Curves.Overshoot, new AnimationCurvePreset { Type = CurveType.Overshoot }.GetCorrespondingCurve());
        Assert.Empty(host.Logs.Entries);
    }

    /// <summary>
    /// EaseInOut matches 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. The overshoot
    /// curves may pass 1 on the way, such as 1.1 at 0.7, but still end at 1.
    /// </summary>
    [Theory]
    [InlineData(CurveType.EaseInOut, 0.5f, 0.5f)]
    [InlineData(CurveType.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(CurveType.SlowIn, 0.5f, 0.25f)]
    [InlineData(CurveType.FastIn, 0.5f, 0.75f)]
    [InlineData(CurveType.Overshoot, 0.7f, 1.1f)]
    [InlineData(CurveType.BouncyOvershoot, 0.45f, 1.15f)]
    [InlineData(CurveType.BouncyOvershoot, 0.7f, 0.95f)]
    public void TheAuthoredCurvesEaseFromZeroToOne(CurveType type, float time, float expected)
    {
        using var host = new TestHost();
        ConfigLibrary.Load();
        var curve = Curves.GetPreset(type)!;

        Assert.Equal(0f, curve.Evaluate(0f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        // A time past the end holds the last value.
        Assert.Equal(1f, curve.Evaluate(3f), 5);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void APresetMissingFromTheAssetIsLoggedByName()
    {
        using var host = new TestHost();
        using var folder = new ConfigFolderCopy();
        folder.Write("CurvesConfig.json", "{\"CurvePresets\": {\"EaseInOut\": {\"Keys\": [[0, 0], [1, 1]]}}}");
        ConfigLibrary.Load(folder.Path);

        // A preset that is not in the file gives null and one log entry, while the others still
        // load.
        Assert.Null(Curves.BouncyOvershoot);
        Assert.NotNull(Curves.EaseInOut);
        Assert.Equal(["[Curves]: Preset BouncyOvershoot is not stated in config."], host.Logs.Entries.Select(e => e.Message));
    }

    [Fact]
    public void WithoutTheAssetEveryRequestLogsAndRetries()
    {
        using (var host = new TestHost())
        {
            Assert.Null(Curves.SlowIn);
            Assert.Null(Curves.FastIn);
            // Two requests log twice because the failure is not remembered, which lets the later
            // load succeed.
            Assert.Equal([NoAsset, NoAsset], host.Logs.Entries.Select(e => e.Message));
            ConfigLibrary.Load();
            Assert.NotNull(Curves.FastIn);
        }

        using var next = new TestHost();
        // The presets loaded under the first host must not survive into the next one.
        Assert.Null(Curves.FastIn);
        Assert.Equal([NoAsset], next.Logs.Entries.Select(e => e.Message));
    }
}
