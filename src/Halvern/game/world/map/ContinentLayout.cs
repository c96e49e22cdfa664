using Engine;

namespace Halvern.Map;

/// <summary>
/// Where a continent file puts its countries, areas and cities, read without building the map: each goes
/// under the first parent that names it, and links that point nowhere are left out with an error log, so a
/// damaged map still loads. It also answers what the player's record is checked against before the map
/// is built: the start area and its region, the cities placed and each area's capitals. Lists hold indexes
/// into the file's lists; the facts hold unique ids.
/// </summary>
internal sealed class ContinentLayout
{
    private readonly ContinentMapData _data;
    private readonly List<int>[] _countriesOfRegion;
    private readonly List<int>[] _areasOfCountry;
    private readonly List<int>[] _citiesOfArea;
    private readonly List<int>[] _neighboursOfArea;
    private readonly int[] _regionOfCountry;
    private readonly int[] _countryOfArea;
    private readonly int[] _areaOfCity;
    private readonly HashSet<int> _placedCityIds = new();
    private readonly List<int> _placedAreas = new();
    private readonly List<int> _cityIds = new();

    public ContinentLayout(ContinentMapData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _countriesOfRegion = Lists(data.Regions.Count);
        _areasOfCountry = Lists(data.Countries.Count);
        _citiesOfArea = Lists(data.Areas.Count);
        _neighboursOfArea = Lists(data.Areas.Count);
        _regionOfCountry = Unplaced(data.Countries.Count);
        _countryOfArea = Unplaced(data.Areas.Count);
        _areaOfCity = Unplaced(data.Cities.Count);
        for (var r = 0; r < data.Regions.Count; r++)
        {
            foreach (var country in data.Regions[r].Countries)
            {
                if (Claim(_regionOfCountry, country, r, _countriesOfRegion[r], $"region {data.Regions[r].UniqueID}", "country"))
                {
                    Country(country);
                }
            }
        }

        Neighbours();
        ReportUnplaced(_regionOfCountry, "country");
        ReportUnplaced(_countryOfArea, "area");
        ReportUnplaced(_areaOfCity, "city");
        StartArea = FindStartArea();
    }

    /// <summary>The index of the area a new game starts with; −1 when no area is placed.</summary>
    public int StartArea { get; }

    /// <summary>The unique id of the start area, −1 without one.</summary>
    public int StartAreaId => StartArea >= 0 ? _data.Areas[StartArea].UniqueID : -1;

    /// <summary>The unique id of the region the start area lies in, −1 without one.</summary>
    public int StartRegionId => StartArea >= 0 ? _data.Regions[_regionOfCountry[_countryOfArea[StartArea]]].UniqueID : -1;

    /// <summary>The unique ids of the placed cities, each once, in the order of the map.</summary>
    public IReadOnlyList<int> CityIds => _cityIds;

    public IReadOnlyList<int> CountriesOf(int region) => _countriesOfRegion[region];

    public IReadOnlyList<int> AreasOf(int country) => _areasOfCountry[country];

    public IReadOnlyList<int> CitiesOf(int area) => _citiesOfArea[area];

    /// <summary>The cities placed in the start area, as authored; none without a start area.</summary>
    public IEnumerable<CityMapData> StartAreaCities()
    {
        if (StartArea < 0)
        {
            yield break;
        }

        foreach (var city in _citiesOfArea[StartArea])
        {
            yield return _data.Cities[city];
        }
    }

    /// <summary>The placed areas an area borders.</summary>
    public IReadOnlyList<int> NeighboursOf(int area) => _neighboursOfArea[area];

    /// <summary>Every placed area's unique id with the unique ids of its capitals, in the order of the map.</summary>
    public IEnumerable<(int AreaId, IEnumerable<int> CapitalIds)> AreaCapitals()
    {
        foreach (var area in _placedAreas)
        {
            yield return (_data.Areas[area].UniqueID, _citiesOfArea[area].Where(c => _data.Cities[c].IsCapital).Select(c => _data.Cities[c].UniqueID));
        }
    }

    /// <summary>Logs a fault of the continent's file.</summary>
    public void Problem(string what) => Log.Error($"[ContinentBuilder]: Continent {_data.UniqueID} \"{_data.Name}\": {what}.");

    private static List<int>[] Lists(int count)
    {
        var lists = new List<int>[count];
        for (var i = 0; i < count; i++)
        {
            lists[i] = new List<int>();
        }

        return lists;
    }

    private static int[] Unplaced(int count)
    {
        var parents = new int[count];
        Array.Fill(parents, -1);
        return parents;
    }

    private void Country(int country)
    {
        foreach (var area in _data.Countries[country].Areas)
        {
            if (Claim(_countryOfArea, area, country, _areasOfCountry[country], $"country {_data.Countries[country].UniqueID}", "area"))
            {
                _placedAreas.Add(area);
                Area(area);
            }
        }
    }

    private void Area(int area)
    {
        foreach (var city in _data.Areas[area].Cities)
        {
            if (!Claim(_areaOfCity, city, area, _citiesOfArea[area], $"area {_data.Areas[area].UniqueID}", "city"))
            {
                continue;
            }

            var id = _data.Cities[city].UniqueID;
            if (_placedCityIds.Add(id))
            {
                _cityIds.Add(id);
            }
            else
            {
                Problem($"city id {id} is used twice");
            }
        }
    }

    /// <summary>Places <paramref name="id"/> under <paramref name="parent"/> when it exists and has no parent yet.</summary>
    private bool Claim(int[] parents, int id, int parent, List<int> placed, string owner, string kind)
    {
        if (id < 0 || id >= parents.Length)
        {
            Problem($"{owner} names {kind} {id}, which it does not have");
            return false;
        }

        if (parents[id] >= 0)
        {
            Problem($"{owner} names {kind} {id}, which is placed already");
            return false;
        }

        parents[id] = parent;
        placed.Add(id);
        return true;
    }

    private void Neighbours()
    {
        for (var i = 0; i < _data.Areas.Count; i++)
        {
            if (_countryOfArea[i] < 0)
            {
                continue;
            }

            foreach (var id in _data.Areas[i].Neighbours)
            {
                if (id >= 0 && id < _countryOfArea.Length && _countryOfArea[id] >= 0 && id != i)
                {
                    _neighboursOfArea[i].Add(id);
                }
                else
                {
                    Problem($"area {i} names neighbour {id}, which it does not have");
                }
            }
        }
    }

    private void ReportUnplaced(int[] parents, string kind)
    {
        for (var i = 0; i < parents.Length; i++)
        {
            if (parents[i] < 0)
            {
                Problem($"{kind} {i} belongs to nothing and is left out");
            }
        }
    }

    private int FindStartArea()
    {
        var id = _data.StartArea;
        if (id >= 0 && id < _countryOfArea.Length && _countryOfArea[id] >= 0)
        {
            return id;
        }

        var first = Array.FindIndex(_countryOfArea, c => c >= 0);
        Problem($"start area {id} does not exist; area {(first >= 0 ? _data.Areas[first].UniqueID : null)} starts instead");
        return first;
    }
}
