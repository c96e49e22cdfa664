using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// The sprites that configuration assets name, each drawn once by the sprite factory on first use. A name
/// that no painter knows is logged once and shows a plain circle.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _drawn = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Sprite? _plainCircle;

    /// <summary>What is shown for a name that cannot be drawn.</summary>
    public Sprite PlainCircle => _plainCircle ??= SpriteFactory.Circle(64, Color.White, 100f, "PlainCircle");

    /// <summary>The sprite of that name, drawn now if it is new; an unknown or missing name gives the plain circle.</summary>
    public Sprite Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Report(string.Empty);
            return PlainCircle;
        }

        if (_drawn.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        sprite = CityBuildingPainter.TryPaint(name) ?? MapObjectPainter.TryPaint(name) ?? RewardIconPainter.TryPaint(name) ?? FeatureIconPainter.TryPaint(name);
        if (sprite == null)
        {
            Report(name);
            return PlainCircle;
        }

        _drawn.Add(name, sprite);
        return sprite;
    }

    private void Report(string name)
    {
        if (_reported.Add(name))
        {
            Log.Error($"[SpriteLibrary]: No sprite named '{name}'; a plain circle is shown.");
        }
    }
}
