using System.Text.Json;

namespace Halvern.Map;

/// <summary>Reads and writes the continent files under assets/continents ("continent-N.json").</summary>
public static class ContinentMapFile
{
    public const string FolderName = "continents";

    public static string FileName(int uniqueId) => $"continent-{uniqueId}.json";

    public static string ToJson(ContinentMapData data) => JsonSerializer.Serialize(data, ContinentMapJsonContext.Default.ContinentMapData) + "\n";

    /// <summary>Parses a continent file; throws <see cref="InvalidDataException"/> naming the file when it is unreadable.</summary>
    public static ContinentMapData Parse(string json, string fileName)
    {
        try
        {
            return JsonSerializer.Deserialize(json, ContinentMapJsonContext.Default.ContinentMapData)
                ?? throw new InvalidDataException($"Continent file \"{fileName}\" is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Continent file \"{fileName}\" cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Every continent file in <paramref name="folder"/>, ordered by id.</summary>
    public static List<ContinentMapData> LoadAll(string folder)
    {
        var list = new List<ContinentMapData>();
        foreach (var path in Directory.GetFiles(folder, "continent-*.json"))
        {
            list.Add(Parse(File.ReadAllText(path), Path.GetFileName(path)));
        }

        list.Sort((a, b) => a.UniqueID.CompareTo(b.UniqueID));
        return list;
    }
}
