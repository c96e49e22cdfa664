using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Map;

namespace Halvern.Scenes;

/// <summary>
/// Creates the scene objects of continents from their authored maps, sharing one set of map images among
/// them. Every field is set before any component's hooks run. The look is the map as authored (areas in
/// their country colours); once the game runs the area view recolours areas by their state.
/// </summary>
public sealed class ContinentBuilder
{
    private readonly MapSprites _sprites = new();
    private readonly Font? _font;
    private readonly ColorSet? _colors;

    /// <summary>Texts use <paramref name="font"/> (none are drawn without one); the as-authored look takes <paramref name="colors"/> (white without).</summary>
    public ContinentBuilder(Font? font, ColorSet? colors)
    {
        _font = font;
        _colors = colors;
    }

    /// <summary>The map images every continent shares.</summary>
    internal MapSprites Sprites => _sprites;

    public CContinent Build(ContinentMapData data, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        using (GameHost.Require.Scenes.DeferLifecycle())
        {
            return new ContinentBuild(data, _sprites, _font, _colors).Make(parent);
        }
    }
}
