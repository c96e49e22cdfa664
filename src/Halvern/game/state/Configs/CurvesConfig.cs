namespace Halvern.Configs;

/// <summary>The shared easing curves by type.</summary>
public sealed class CurvesConfig : ConfigAsset
{
    public CurvesDictionary CurvePresets = new();
}
