using Engine;
using Engine.Animation;
using Halvern.Configs;

namespace Halvern.Utilities.AnimationCurves;

/// <summary>The shared easing curves, served by type from the loaded curves asset.</summary>
public static class Curves
{
    private static Dictionary<CurveType, AnimationCurve>? _presets;

    static Curves()
    {
        GameHost.RegisterStaticReset(() => _presets = null);
    }

    public static AnimationCurve? EaseInOut => GetPreset(CurveType.EaseInOut);

    public static AnimationCurve? SlowIn => GetPreset(CurveType.SlowIn);

    public static AnimationCurve? FastIn => GetPreset(CurveType.FastIn);

    public static AnimationCurve? Overshoot => GetPreset(CurveType.Overshoot);

    public static AnimationCurve? BouncyOvershoot => GetPreset(CurveType.BouncyOvershoot);

    /// <summary>The curve of the type, or null (logged) when the asset is missing or lacks it.</summary>
    public static AnimationCurve? GetPreset(CurveType presetType)
    {
        if (_presets == null)
        {
            var config = LoadedAssets.FindFirst<CurvesConfig>();
            if (config == null)
            {
                Log.Error("[Curves]: Couldn't initialize values! No instance of CurvesConfig found in project.");
                return null;
            }

            // Taken once per run: later edits of the asset are not seen.
            _presets = new Dictionary<CurveType, AnimationCurve>(config.CurvePresets);
        }

        if (_presets.TryGetValue(presetType, out var curve))
        {
            return curve;
        }

        Log.Error(string.Format("[Curves]: Preset {0} is not stated in config.", presetType));
        return null;
    }
}
