using Halvern.Tools.SoundMaker;

// Writes every sound and music clip of the game to assets/audio (or the folder given).
var folder = args.Length > 0 ? args[0] : Path.Combine("assets", "audio");
Directory.CreateDirectory(folder);
foreach (var clip in SoundRecipes.All())
{
    var path = Path.Combine(folder, clip.Name + ClipNames.EXTENSION);
    File.WriteAllBytes(path, clip.ToWav());
    Console.WriteLine($"{path}: {clip.Length:0.00} s");
}
