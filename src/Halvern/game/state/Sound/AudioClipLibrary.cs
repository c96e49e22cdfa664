using Engine.Audio;

namespace Halvern.AppManagers;

/// <summary>
/// The game's clips by name: "&lt;folder&gt;/&lt;name&gt;.wav", each read once when first asked for. A
/// name without a readable file gives no clip.
/// </summary>
public sealed class AudioClipLibrary
{
    public const string FOLDER_NAME = "audio";
    public const string EXTENSION = ".wav";

    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly string _folder;

    public AudioClipLibrary(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _folder = folder;
    }

    /// <summary>The clips of the game's assets.</summary>
    public static AudioClipLibrary FromAssets() => new(Path.Combine(AssetsFolder.Root, FOLDER_NAME));

    public AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return null;
        }

        if (!_clips.TryGetValue(name, out var clip))
        {
            var path = Path.Combine(_folder, name + EXTENSION);
            clip = File.Exists(path) ? AudioClip.TryLoad(path) : null;
            _clips.Add(name, clip);
        }

        return clip;
    }
}
