using Halvern.Configs;
using Orlick.Core.ECS;

namespace Halvern.Components;

/// <summary>A country of a region: the colour its unlocked areas take, and its areas.</summary>
public sealed class CCountry : EntityComponent<CCountry>
{
    public int UniqueID = -1;

    // A defined colour, so a country left unpainted still finds its entry in the colour schemes.
    public CountryColors AreaColors = CountryColors.ColorLightGreen;
    public CRegion? ParentRegion;
    public CArea[] ChildAreas = [];
}
