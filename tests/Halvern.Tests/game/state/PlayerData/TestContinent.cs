using Engine.Scenes;

namespace Halvern.Tests.Game.State.PlayerData;

/// <summary>
/// A continent of the map as the player data sees it: areas of two cities each (the first a capital),
/// areas spread over the regions in turn, area 0 the start area.
/// </summary>
internal sealed class TestContinent : Component, IMapContinent
{
    public int UniqueID { get; set; } = -1;

    public bool ComingSoon { get; set; }

    public int AreasCount { get; set; }

    public int CitiesCount { get; set; }

    public int RegionsCount { get; set; }

    public int ActualCitiesCount { get; set; }

    public ContinentSaveData? SaveDataFormat { get; set; }

    public IMapArea? StartArea { get; set; }

    public List<TestArea> Areas { get; } = new();

    /// <summary>A continent on its own scene object.</summary>
    public static TestContinent Create(int id, int areas = 3, int regions = 2, bool comingSoon = false, bool active = true)
    {
        var sceneObject = new SceneObject("Continent " + id);
        sceneObject.SetActive(active);
        var continent = sceneObject.AddComponent<TestContinent>();
        continent.UniqueID = id;
        continent.ComingSoon = comingSoon;
        continent.Layout(areas, regions);
        return continent;
    }

    /// <summary>Lays the map out again, as an update of the game may.</summary>
    public void Layout(int areas, int regions)
    {
        Areas.Clear();
        for (var a = 0; a < areas; a++)
        {
            var area = new TestArea(a, regions > 0 ? a % regions : -1);
            area.CityList.Add(new TestCity(2 * a, isCapital: true));
            area.CityList.Add(new TestCity((2 * a) + 1, isCapital: false));
            Areas.Add(area);
        }

        AreasCount = areas;
        CitiesCount = 2 * areas;
        RegionsCount = regions;
        ActualCitiesCount = CitiesCount;
        SaveDataFormat = new ContinentSaveData(UniqueID, AreasCount, CitiesCount, RegionsCount);
        StartArea = areas > 0 ? Areas[0] : null;
    }

    public IReadOnlyList<IMapArea> GetAllAreas() => Areas;
}
