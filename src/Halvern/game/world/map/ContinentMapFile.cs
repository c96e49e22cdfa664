using System.Text.Json;

namespace Halvern.Map;

/// <summary>Reads and writes the continent files under assets/continents ("continent-N.json").</summary>
public static class ContinentMapFile
{
    public const string FolderName = "continents";

    public static string FileName(int uniqueId) => $"continent-{uniqueId}.json";

    public static string ToJson(ContinentMapData data) => JsonSerializer.Serialize(data, ContinentMapJsonContext.Default.ContinentMapData) + "\n";

    /// <summary>
    /// Parses a continent file; throws <see cref="InvalidDataException"/> naming the file when it is
    /// unreadable, holds a number beyond the float range, repeats an id or links to what it does not hold.
    /// </summary>
    public static ContinentMapData Parse(string json, string fileName)
    {
        ContinentMapData data;
        try
        {
            data = JsonSerializer.Deserialize(json, ContinentMapJsonContext.Default.ContinentMapData)
                ?? throw new InvalidDataException($"Continent file \"{fileName}\" is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Continent file \"{fileName}\" cannot be read: {e.Message}", e);
        }

        var problem = ContinentMapCheck.FirstProblem(data);
        return problem == null ? data : throw new InvalidDataException($"Continent file \"{fileName}\" {problem}.");
    }

    /// <summary>Every continent file in <paramref name="folder"/>, ordered by id.</summary>
    public static List<ContinentMapData> LoadAll(string folder)
    {
        var list = new List<ContinentMapData>();
        var files = Directory.GetFiles(folder, "continent-*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            var data = Parse(File.ReadAllText(path), name);
            if (list.Exists(c => c.UniqueID == data.UniqueID))
            {
                throw new InvalidDataException($"Continent file \"{name}\" has the id {data.UniqueID} of another continent.");
            }

            list.Add(data);
        }

        list.Sort((a, b) => a.UniqueID.CompareTo(b.UniqueID));
        return list;
    }
}
