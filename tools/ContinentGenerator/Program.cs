using Halvern.Map;
using Halvern.Tools.ContinentGenerator;

// Writes every continent of the game to assets/continents (or the folder given).
var folder = args.Length > 0 ? args[0] : Path.Combine("assets", ContinentMapFile.FolderName);
Directory.CreateDirectory(folder);
foreach (var spec in ContinentSpec.All)
{
    var data = ContinentMaker.Make(spec);
    var path = Path.Combine(folder, ContinentMapFile.FileName(spec.UniqueID));
    File.WriteAllText(path, ContinentMapFile.ToJson(data));
    Console.WriteLine($"{path}: {data.Regions.Count} regions, {data.Countries.Count} countries, {data.Areas.Count} areas, {data.Cities.Count} cities");
}
