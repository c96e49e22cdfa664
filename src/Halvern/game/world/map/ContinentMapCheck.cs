/*
 * Checks a parsed continent before ContinentMapFile.Parse hands it out. Parse puts the returned
 * text after the file name in an InvalidDataException, so each message is a sentence fragment
 * without a full stop. FirstProblem runs the passes in order and stops at the first that returns
 * text. Links are positions in the continent's lists, not UniqueID values, so they are tested
 * against list counts, while UniqueID serves for uniqueness and for naming the owner in messages.
 */
namespace Halvern.Map;

/// <summary>
/// What a continent file must hold before the game builds from it: every list present, ids unique within
/// their list and every link pointing at something in the file. Answers the first problem, or null.
/// </summary>
internal static class ContinentMapCheck
{
    public static string? FirstProblem(ContinentMapData data)
    {
        // JSON can set these to null explicitly despite their initialisers, and the passes below
        // read the lists without testing them again.
        if (data.Outline == null || data.Regions == null || data.Countries == null || data.Areas == null || data.Cities == null || data.Opacities == null)
        {
            return "lacks one of its lists (outline, regions, countries, areas, cities) or its opacities";
        }

        // The Unique passes must stay first: they reject null entries, which the link passes would
        // otherwise dereference.
        return Unique("region", data.Regions, r => r.UniqueID)
            ?? Unique("country", data.Countries, c => c.UniqueID)
            ?? Unique("area", data.Areas, a => a.UniqueID)
            ?? Unique("city", data.Cities, c => c.UniqueID)
            ?? Regions(data)
            ?? Countries(data)
            ?? Areas(data)
            ?? Cities(data);
    }

    private static string? Unique<T>(string what, List<T> items, Func<T, int> id)
        where T : class
    {
        var seen = new HashSet<int>();
        foreach (var item in items)
        {
            if (item == null)
            {
                return $"has an empty {what} entry";
            }

            // Entries that omit their id keep the default -1, so two of them are reported as
            // duplicates.
            if (!seen.Add(id(item)))
            {
                return $"has two {what} entries with id {id(item)}";
            }
        }

        return null;
    }

    /// <summary>
    /// Checks range only: a country listed by two regions passes here, and ContinentLayout later
    /// keeps the first claim.
    /// </summary>
    private static string? Regions(ContinentMapData data)
    {
        foreach (var region in data.Regions)
        {
            var problem = Links($"region {region.UniqueID}", "countries", region.Countries, data.Countries.Count);
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? Countries(ContinentMapData data)
    {
        foreach (var country in data.Countries)
        {
            var problem = Link($"country {country.UniqueID}", "region", country.Region, data.Regions.Count)
                ?? Links($"country {country.UniqueID}", "areas", country.Areas, data.Areas.Count);
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? Areas(ContinentMapData data)
    {
        foreach (var area in data.Areas)
        {
            var name = $"area {area.UniqueID}";
            // The ?? chain belongs wholly to the else branch, so links are checked only once the
            // polygon has at least one point.
            var problem = area.Polygon == null || area.Polygon.Count == 0
                ? $"{name} has no polygon"
                : Link(name, "country", area.Country, data.Countries.Count)
                    ?? Links(name, "neighbours", area.Neighbours, data.Areas.Count)
                    ?? Links(name, "cities", area.Cities, data.Cities.Count);
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? Cities(ContinentMapData data)
    {
        foreach (var city in data.Cities)
        {
            var problem = Link($"city {city.UniqueID}", "area", city.Area, data.Areas.Count);
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? Links(string owner, string what, List<int>? ids, int count)
    {
        if (ids == null)
        {
            return $"{owner} has no list of {what}";
        }

        foreach (var id in ids)
        {
            // The cast turns a negative id into a huge number (-1 becomes 4294967295), so one
            // comparison covers both ends: with a count of 3, only 0 to 2 pass.
            if ((uint)id >= (uint)count)
            {
                return $"{owner} lists {what} {id}, which does not exist";
            }
        }

        return null;
    }

    private static string? Link(string owner, string what, int id, int count) =>
        (uint)id < (uint)count ? null : $"{owner} refers to {what} {id}, which does not exist";
}
