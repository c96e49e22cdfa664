using Engine;

namespace Halvern.Configs;

/// <summary>Looks of cities, colour schemes and vehicles.</summary>
public sealed class SkinsConfig : ConfigAsset
{
    // A bad stored id is reported once per run, not by every city that looks it up.
    private static readonly HashSet<(string Kind, int Id)> Reported = new();

    static SkinsConfig() => GameHost.RegisterStaticReset(Reported.Clear);

    public CitiesSkinId CitiesDefaultSkin = CitiesSkinId.CitySkinDefault;
    public ColorSchemeId ColorSchemesDefaultSkin = ColorSchemeId.ColorSchemeDefault;
    public CitiesSkinsItemsDictionary CitiesSkins = new();
    public ColorSchemesItemsDictionary ColorSchemes = new();
    public VehicleSkinsSprites? VehicleSkins;
    public float CapitalCitiesScaleMultiplier = 1.2f;

    /// <summary>The colour scheme of a stored id; an unknown id logs and falls back to the default scheme (or plain colours).</summary>
    public ColorSet ColorSchemeOf(int id)
    {
        if (ColorSchemes.TryGetValue((ColorSchemeId)id, out var scheme))
        {
            return scheme;
        }

        Report("colour scheme", id, ColorSchemesDefaultSkin.ToString());
        return ColorSchemes.TryGetValue(ColorSchemesDefaultSkin, out var fallback) ? fallback : new ColorSet();
    }

    /// <summary>The city skin of a stored id; an unknown id logs and falls back to the default skin (or none).</summary>
    public CitySkin? CitySkinOf(int id)
    {
        if (CitiesSkins.TryGetValue((CitiesSkinId)id, out var skin))
        {
            return skin;
        }

        Report("city skin", id, CitiesDefaultSkin.ToString());
        return CitiesSkins.TryGetValue(CitiesDefaultSkin, out var fallback) ? fallback : null;
    }

    private static void Report(string kind, int id, string fallback)
    {
        if (Reported.Add((kind, id)))
        {
            Log.Error($"[SkinsConfig]: No {kind} {id}; {fallback} is shown.");
        }
    }
}
