using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Halvern;
using Pavlet.Steps;

namespace Pavlet;

/// <summary>
/// The consent library's resources, found by name: its JSON assets (in the "consent" folder of the game's
/// assets), its step classes, its window templates and its images. Tests may point it at another folder
/// or add templates and images; a host's disposal puts it back.
/// </summary>
public static class ConsentResources
{
    public const string FolderName = "consent";

    private static readonly Dictionary<string, SceneTemplate> _templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private static string? _folder;

    static ConsentResources() => GameHost.RegisterStaticReset(Reset);

    /// <summary>Where the JSON assets are read from.</summary>
    public static string Folder
    {
        get => _folder ?? Path.Combine(AssetsFolder.Root, FolderName);
        set => _folder = value;
    }

    /// <summary>The text of the asset of that name, or null when there is none.</summary>
    public static string? LoadText(string name)
    {
        var path = Path.Combine(Folder, name + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>A fresh step of the named class, or null for a name no step class has.</summary>
    public static BaseStep? CreateStep(string? className) => className switch
    {
        nameof(InitStep) => new InitStep(),
        nameof(GdprStep) => new GdprStep(),
        nameof(CmpStep) => new CmpStep(),
        nameof(AttStep) => new AttStep(),
        nameof(PrewarmedAttStep) => new PrewarmedAttStep(),
        nameof(SettingsCmpStep) => new SettingsCmpStep(),
        _ => null,
    };

    public static void AddTemplate(SceneTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
    }

    /// <summary>The template of that name; the built-in window when nothing else was added under its name.</summary>
    public static SceneTemplate? FindTemplate(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (_templates.TryGetValue(name, out var template))
        {
            return template;
        }

        return name == GdprWindowTemplate.Name ? GdprWindowTemplate.Template : null;
    }

    public static void AddSprite(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        _sprites[name] = sprite ?? throw new ArgumentNullException(nameof(sprite));
    }

    /// <summary>The image of that name, painted on first use; null for no name or an unknown one (logged).</summary>
    public static Sprite? FindSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (_sprites.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        sprite = ConsentArtPainter.TryPaint(name);
        if (sprite == null)
        {
            UserConsentManager.LogWarning("No image named '" + name + "'; the window goes without it.");
            return null;
        }

        _sprites[name] = sprite;
        return sprite;
    }

    private static void Reset()
    {
        _folder = null;
        _templates.Clear();
        _sprites.Clear();
    }
}
