/*
 * Holds one map colour scheme, loaded as a named asset. The initial values stand for colours the
 * JSON leaves out, and SkinsConfig.ColorSchemeOf returns a plain new instance when even the
 * default scheme is missing.
 */
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>A colour scheme of the map: countries, roads, water and locked areas.</summary>
public sealed class ColorSet : ConfigAsset
{
    public Color ContinentSelectionInactiveColor = Color.Clear;
    public Color ContinentSelectionPreviewColor = Color.Clear;
    public Color ContinentSelectionPreviewFillColor = Color.Clear;
    /// <summary>
    /// Empty until the asset fills it, so a plain new ColorSet has no entry for any country colour.
    /// </summary>
    public CountryColorsDictionary CountryColors = new();
    public Color RoadColor = Color.White;
    public Color RoadBuildingColor = Color.Blue;
    public Color RoadBuildingBlockedColor = Color.Red;
    public Color CountryBorderColor = Color.Gray;
    public Color WaterColor = Color.Blue;
    public Color LockedStateColor = Color.Gray;
    public Color LockedStateBorderColor = Color.Gray;
    public Color LockedRegionColor = Color.Gray;
    public Color LockedRegionBorderColor = Color.Gray;
}
