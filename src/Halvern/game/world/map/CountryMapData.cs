namespace Halvern.Map;

/// <summary>A country: its colour (a value of the country colours) and its areas.</summary>
public sealed class CountryMapData
{
    public int UniqueID { get; set; } = -1;

    public int Region { get; set; }

    public int AreaColors { get; set; } = 1;

    public List<int> Areas { get; set; } = new();
}
