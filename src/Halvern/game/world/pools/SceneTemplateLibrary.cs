using Engine;
using Engine.Scenes;

namespace Halvern.Utilities;

/// <summary>
/// The templates that configuration assets name ("Road", the bubbles …), found by name. An unknown name
/// is logged once and finds nothing.
/// </summary>
public sealed class SceneTemplateLibrary
{
    private readonly Dictionary<string, SceneTemplate> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Adds the template under its name; a second template of the same name replaces the first.</summary>
    public void Add(SceneTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
    }

    public SceneTemplate? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_templates.TryGetValue(name, out var template))
        {
            return template;
        }

        if (_reported.Add(name))
        {
            Log.Error($"[Templates]: No template named '{name}'; nothing is placed.");
        }

        return null;
    }
}
