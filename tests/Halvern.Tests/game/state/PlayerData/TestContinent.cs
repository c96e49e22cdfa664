/*
 * Builds continents out of scene objects and wires their parent and child references by hand.
 * Create does the whole build in one pass; Areas reads the areas back from the hierarchy, and
 * KeepCities trims the city lookup while leaving the city objects and their areas as they are.
 */
using Engine;
using Engine.Scenes;
using Halvern.Components;

namespace Halvern.Tests.Game.State.PlayerData;

/// <summary>
/// Small continents of the map: one country per region, areas spread over the regions in turn, two
/// cities per area (the first its capital), area 0 the start area.
/// </summary>
internal static class TestContinent
{
    public static CContinent Create(int id, int areas = 3, int regions = 2, bool comingSoon = false, bool active = true)
    {
        // Held until the method returns, so ids, counts and references are set before the deferred
        // lifecycle runs.
        using var scope = GameHost.Require.Scenes.DeferLifecycle();
        var root = new SceneObject("Continent " + id);
        root.SetActive(active);
        var continent = root.AddComponent<CContinent>();
        continent.UniqueID = id;
        continent.ComingSoon = comingSoon;
        continent.RegionsCount = regions;
        continent.AreasCount = areas;
        continent.CitiesCount = 2 * areas;
        continent.SaveDataFormat = new ContinentSaveData(id, areas, 2 * areas, regions);

        // With no regions there is still one country, placed directly under the root with a null
        // ParentRegion.
        var countries = new CCountry[Math.Max(1, regions)];
        for (var r = 0; r < countries.Length; r++)
        {
            var region = regions > 0 ? new SceneObject("Region " + r, root.Transform).AddComponent<CRegion>() : null;
            if (region != null)
            {
                region.UniqueID = r;
                region.ParentContinent = continent;
            }

            countries[r] = new SceneObject("Country " + r, region?.Transform ?? root.Transform).AddComponent<CCountry>();
            countries[r].UniqueID = r;
            countries[r].ParentRegion = region;
            if (region != null)
            {
                region.ChildCountries = [countries[r]];
            }
        }

        for (var a = 0; a < areas; a++)
        {
            // With 3 areas and 2 regions, areas 0 and 2 go to country 0 and area 1 to country 1.
            var country = countries[a % countries.Length];
            var area = new SceneObject("Area " + a, country.Transform).AddComponent<CArea>();
            area.UniqueID = a;
            area.ParentCountry = country;
            country.ChildAreas = [.. country.ChildAreas, area];
            for (var c = 0; c < 2; c++)
            {
                var city = new SceneObject("City " + ((2 * a) + c), area.Transform).AddComponent<CCity>();
                // Area 1 gets cities 2 and 3; the even id is the capital.
                city.UniqueID = (2 * a) + c;
                city.IsCapital = c == 0;
                city.ParentArea = area;
                area.Cities.Add(city);
                continent.CitiesById.Add(city.UniqueID, city);
            }
        }

        continent.StartArea = areas > 0 ? Areas(continent)[0] : null;
        return continent;
    }

    /// <summary>
    /// Inactive objects count too, because Create can build an inactive root.
    /// </summary>
    public static CArea[] Areas(CContinent continent) => continent.GetComponentsInChildren<CArea>(includeInactive: true);

    /// <summary>Keeps only the first <paramref name="count"/> cities in the continent's cities by id.</summary>
    public static void KeepCities(CContinent continent, int count)
    {
        // ToList takes the ids first, so nothing is removed while Keys is being enumerated.
        foreach (var id in continent.CitiesById.Keys.Where(id => id >= count).ToList())
        {
            continent.CitiesById.Remove(id);
        }
    }
}
