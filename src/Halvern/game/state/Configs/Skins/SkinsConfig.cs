using Engine;

namespace Halvern.Configs;

/// <summary>Looks of cities, colour schemes and vehicles.</summary>
public sealed class SkinsConfig : ConfigAsset
{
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

        Log.Error($"[SkinsConfig]: No colour scheme {id}; {ColorSchemesDefaultSkin} is shown.");
        return ColorSchemes.TryGetValue(ColorSchemesDefaultSkin, out var fallback) ? fallback : new ColorSet();
    }

    /// <summary>The city skin of a stored id; an unknown id logs and falls back to the default skin (or none).</summary>
    public CitySkin? CitySkinOf(int id)
    {
        if (CitiesSkins.TryGetValue((CitiesSkinId)id, out var skin))
        {
            return skin;
        }

        Log.Error($"[SkinsConfig]: No city skin {id}; {CitiesDefaultSkin} is shown.");
        return CitiesSkins.TryGetValue(CitiesDefaultSkin, out var fallback) ? fallback : null;
    }
}
