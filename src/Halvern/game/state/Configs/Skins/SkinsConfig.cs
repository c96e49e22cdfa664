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
}
