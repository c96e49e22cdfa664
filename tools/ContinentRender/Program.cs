/*
 * Turns authored continents into PNG pictures, one window serving the renders in turn. Arguments
 * are checked before anything is loaded or opened; then the requested ids, or every loaded
 * continent when none is given, go one by one through `ContinentPicture.Render` to a file. The
 * first failure ends the run and leaves the pictures already saved. Exit code 1 means a bad
 * argument, an unknown id or a failed write, and 2 means no window.
 */
using Engine.Raylib;
using Halvern;
using Halvern.Map;
using Halvern.Tools.ContinentRender;

// Renders continents as authored to artifacts/continents/continent-N.png: "ContinentRender [N ...] [--out folder]".
var ids = new List<int>();
string? output = null;
for (var i = 0; i < args.Length; i++)
{
    // A trailing `--out` with no folder after it fails this test and `int.TryParse` too, so it is
    // reported as an unknown argument.
    if (args[i] == "--out" && i + 1 < args.Length)
    {
        output = args[++i];
    }
    else if (int.TryParse(args[i], out var id))
    {
        ids.Add(id);
    }
    else
    {
        Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: ContinentRender [N ...] [--out folder]");
        return 1;
    }
}

var continents = ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName));
if (ids.Count == 0)
{
    ids.AddRange(continents.Select(c => c.UniqueID));
}

output ??= Path.Combine(RepositoryRoot(), "artifacts", ContinentMapFile.FolderName);
Directory.CreateDirectory(output);
using var window = RaylibWindow.Open("Continent render", 500, 400);
if (window == null)
{
    Console.Error.WriteLine("No window can be opened: run it on a display (or under xvfb-run).");
    return 2;
}

// A still map: every frame counts alike, so pictures repeat exactly.
window.FixedFrameSeconds = 1f / 60;

// Scratch folder shared by the renders of this run; the process id keeps simultaneous runs apart.
// The `finally` removes it even when the loop returns early.
var dataDirectory = Path.Combine(Path.GetTempPath(), "continent-render-" + Environment.ProcessId);
try
{
    foreach (var id in ids)
    {
        var data = continents.Find(c => c.UniqueID == id);
        if (data == null)
        {
            Console.Error.WriteLine($"There is no continent {id} in the assets.");
            return 1;
        }

        var path = Path.Combine(output, Path.ChangeExtension(ContinentMapFile.FileName(id), ".png"));
        if (!PngFile.Save(ContinentPicture.Render(window, data, dataDirectory), path))
        {
            Console.Error.WriteLine($"{path} could not be written.");
            return 1;
        }

        Console.WriteLine($"{path}: {data.Name}, {data.Areas.Count} areas, {data.Cities.Count} cities");
    }
}
finally
{
    if (Directory.Exists(dataDirectory))
    {
        Directory.Delete(dataDirectory, recursive: true);
    }
}

return 0;

// The folder holding Halvern.slnx above the tool, else the current one.
static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Halvern.slnx")))
        {
            return dir.FullName;
        }
    }

    return Directory.GetCurrentDirectory();
}
