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
    private readonly Material? _borderMaterial;

    /// <summary>
    /// Texts use <paramref name="font"/> (none are drawn without one); the as-authored look takes <paramref name="colors"/>
    /// (white without); country borders are drawn with <paramref name="borderMaterial"/> when there is one.
    /// </summary>
    public ContinentBuilder(Font? font, ColorSet? colors, Material? borderMaterial = null)
    {
        _font = font;
        _colors = colors;
        _borderMaterial = borderMaterial;
    }

    /// <summary>The map images every continent shares.</summary>
    internal MapSprites Sprites => _sprites;

    /// <summary>The continent with its playable map.</summary>
    public CContinent Build(ContinentMapData data, Transform? parent = null)
    {
        // One scope: the continent's hooks run once its map is there, as with a continent made whole.
        using (GameHost.Require.Scenes.DeferLifecycle())
        {
            var continent = BuildCover(data, parent);
            continent.BuildMap();
            return continent;
        }
    }

    /// <summary>
    /// The continent with its cover, its selection and camera values and the layout its record is checked
    /// against; its playable map is built by <see cref="CContinent.BuildMap"/>, when it is first played.
    /// </summary>
    public CContinent BuildCover(ContinentMapData data, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var build = new ContinentBuild(data, _sprites, _font, _colors, _borderMaterial);
        CContinent continent;
        using (GameHost.Require.Scenes.DeferLifecycle())
        {
            continent = build.Make(parent);
        }

        continent.SetMapBuild(() =>
        {
            using (GameHost.Require.Scenes.DeferLifecycle())
            {
                build.MakeMap();
            }
        });
        return continent;
    }
}
