/*
 * Turns one continent's map data into scene objects in two steps that share this object's state.
 * Make builds the root, the selection values, the cover and an empty, inactive map object; it has
 * to run first, because MakeMap works on the continent and the land sprite it stores. MakeMap goes
 * down from regions to countries, areas and cities, filling the arrays by data index, and then
 * links neighbours and draws country borders from those arrays. The indices come from
 * ContinentLayout, which is also told of bad values. Positions in the data are relative to the
 * continent's origin.
 */
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Map;

namespace Halvern.Scenes;

/// <summary>
/// One continent in the making: first the continent with its cover and its selection values, then, when
/// it is first played, its map, placed as its layout says. Values that name nothing (a bad colour or
/// vehicle type in the file) fall back with an error log, so a damaged map still loads.
/// </summary>
internal sealed class ContinentBuild
{
    private const float AreaOutlineWidth = 0.08f;
    private const float CountryBorderWidth = 0.16f;
    private const float CityCircleScale = 0.45f;
    private const float CityClickRadius = 0.6f;
    private const float CityClickRadiusPerGrade = 0.05f;
    private const float NameScale = 0.25f;
    private const float NameOffset = -0.5f;
    private const float WidgetScale = 0.9f;
    private const float OuterColliderThickness = 2f;

    /// <summary>Thin enough that no city near the shore lies in it.</summary>
    private const float CoastThickness = 0.04f;

    // Lower orders are drawn first.
    private const int LandOrder = 0;
    private const int AreaFillOrder = 1;
    private const int AreaOutlineOrder = 2;
    private const int CountryBorderOrder = 3;

    /// <summary>Road lanes lie over the areas and their borders, under the cities.</summary>
    internal const int RoadOrder = 4;
    internal const int CityOrder = 5;
    private const int NameOrder = 7;
    private const int WidgetOrder = 10;
    /// <summary>
    /// Orders between the constants are taken too: 6 by buildings, 7 by city icons, 8 by name
    /// texts, 9 by upgrade effects, 11 by widget icons and 21 by the cover's fill. A new order has
    /// to be fitted around them.
    /// </summary>
    private const int CoverOrder = 20;

    private static readonly Color NamePlate = new(0.1f, 0.12f, 0.16f, 0.55f);

    private readonly ContinentMapData _data;
    private readonly ContinentLayout _layout;
    private readonly MapSprites _sprites;
    private readonly AreaUnlockBuilder _widgets;
    private readonly Font? _font;
    private readonly ColorSet? _colors;
    private readonly Material? _borderMaterial;
    /// <summary>
    /// Indexed by position in the data, not by UniqueID. An entry stays null when the walk through
    /// regions and countries does not reach the area, so a reader has to allow for null.
    /// </summary>
    private readonly CArea?[] _areas;
    private readonly CCountry?[] _countries;

    // The outlines of each country's areas, by country index, for its border.
    private readonly List<IReadOnlyList<MapPoint>>[] _countryOutlines;
    /// <summary>
    /// Set by Make; MakeMap and the helpers read it without a check.
    /// </summary>
    private CContinent _continent = null!;
    /// <summary>
    /// One sprite serves the land, the cover and the cover's mask, so the three shapes agree.
    /// </summary>
    private Sprite _land = null!;

    public ContinentBuild(ContinentMapData data, MapSprites sprites, Font? font, ColorSet? colors, Material? borderMaterial)
    {
        _data = data;
        _layout = new ContinentLayout(data);
        _sprites = sprites;
        _font = font;
        _colors = colors;
        _borderMaterial = borderMaterial;
        _widgets = new AreaUnlockBuilder(sprites, font);
        _areas = new CArea?[data.Areas.Count];
        _countries = new CCountry?[data.Countries.Count];
        _countryOutlines = new List<IReadOnlyList<MapPoint>>[data.Countries.Count];
    }

    /// <summary>The continent with its cover, its values and its layout; its map object stays empty until <see cref="MakeMap"/>.</summary>
    public CContinent Make(Transform? parent)
    {
        var root = new SceneObject($"Continent {_data.UniqueID} {_data.Name}", parent);
        root.Transform.LocalPosition = new Vector3(_data.Origin.X, _data.Origin.Y, 0f);
        _continent = root.AddComponent<CContinent>();
        // Needs _continent, and sets the opacities that area colours and country borders read
        // later in MakeMap.
        Describe();
        var map = new SceneObject("Map", root.Transform);
        // What MakeMap adds under the inactive object stays unseen; MakeMap itself does not
        // activate it.
        map.SetActive(false);
        _continent.ActiveGO = map;
        _land = _sprites.Fill(MapSprites.Points(_data.Outline), _data.Name + " land");
        Cover(root);
        _continent.Layout = _layout;
        _continent.CountriesCount = _data.Countries.Count;
        _continent.RegionsCount = _data.Regions.Count;
        _continent.AreasCount = _data.Areas.Count;
        _continent.CitiesCount = _data.Cities.Count;
        _continent.SaveDataFormat = new ContinentSaveData(_data.UniqueID, _continent.AreasCount, _continent.CitiesCount, _continent.RegionsCount);
        return _continent;
    }

    /// <summary>The playable map: land, shore, regions down to the cities, country borders and the walls around it.</summary>
    public void MakeMap()
    {
        // Expects Make to have run, and is to run once: nothing is cleared, so a second run would
        // add a second set of objects.
        var map = _continent.ActiveGO!;
        Land(map);
        Coast(map);
        // Fills _areas, _countries and _countryOutlines, on which the neighbours, the start area
        // and the country borders below depend.
        for (var i = 0; i < _data.Regions.Count; i++)
        {
            Region(map, i);
        }

        Neighbours();
        // A negative index means that the continent has no start area.
        _continent.StartArea = _layout.StartArea >= 0 ? _areas[_layout.StartArea] : null;
        _continent.CountryBordersParent = CountryBorders(map);
        _continent.OuterCollidersParent = OuterColliders(map);
    }

    private void Describe()
    {
        var d = _data;
        var c = _continent;
        c.UniqueID = d.UniqueID;
        c.Name = d.Name;
        c.LocalizedName = new LocalizedTerm(d.LocalizedName);
        c.ComingSoon = d.ComingSoon;
        c._swaOpenedStateBackground = d.Opacities.OpenedStateBackground;
        c._swaOpenedStateBorder = d.Opacities.OpenedStateBorder;
        c._swaLockedStateBackground = d.Opacities.LockedStateBackground;
        c._swaLockedStateBorder = d.Opacities.LockedStateBorder;
        c._swaLockedRegionBackground = d.Opacities.LockedRegionBackground;
        c._swaLockedRegionBorder = d.Opacities.LockedRegionBorder;
        c._swaCountryBorder = d.Opacities.CountryBorder;
        c.MinMaxZoomSize = new Vector2(d.MinMaxZoomSize.X, d.MinMaxZoomSize.Y);

        // Camera values are world values; the file holds them relative to the continent. Both are fitted to the HUD on this screen.
        var framing = MapFraming.For(GameHost.Require);
        var origin = new Vector2(d.Origin.X, d.Origin.Y);
        // The unlock widgets' places, those of areas first and then those of regions, still
        // relative to the continent.
        var plates = d.Areas.Select(static a => Point(a.UnlockPosition)).Concat(d.Regions.Select(static r => Point(r.UnlockButtonPosition))).ToList();
        var bounds = framing.Bounds(new Rect(d.CameraBoundsRect.X, d.CameraBoundsRect.Y, d.CameraBoundsRect.Width, d.CameraBoundsRect.Height), plates, c.MinMaxZoomSize.Y);
        // The bounds are worked out relative to the continent and shifted last: an X of -10 with
        // an origin of 100 becomes 90. Adding the origin earlier would mix world bounds with
        // relative plates.
        c.CameraBoundsRect = bounds with { X = bounds.X + origin.X, Y = bounds.Y + origin.Y };
        // Without a start area there is nothing to frame, so the file's zoom is taken as it
        // stands.
        c.DefaultZoom = _layout.StartArea < 0 ? d.DefaultZoom
            : framing.DefaultZoom(d.DefaultZoom, Point(d.Areas[_layout.StartArea].UnlockPosition), _layout.StartAreaCities().Select(static city => Point(city.Position)), c.MinMaxZoomSize);
        c.ObjectsScale = d.ObjectsScale;
        c.SelectionZoom = d.SelectionZoom;
        // An empty object marks the centre; as a child of the continent it takes the file's
        // relative point and yields a world position.
        var centre = new SceneObject("SelectionCentre", c.Transform);
        centre.Transform.LocalPosition = new Vector3(d.SelectionCentrePosition.X, d.SelectionCentrePosition.Y, 0f);
        c.SelectionCentrePosition = centre.Transform;
    }

    private void Land(SceneObject map)
    {
        var land = Renderer(map, "Land", _land, LandOrder, _colors?.LockedRegionColor ?? Color.White);
        // Pushed back by 0.1, behind the areas' fills at 0 and their outlines at -0.01.
        land.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
    }

    /// <summary>A thin wall along each edge of the shore, so that a straight line leaving the land meets water.</summary>
    private void Coast(SceneObject map)
    {
        var parent = new SceneObject("Coast", map.Transform);
        var outline = MapSprites.Points(_data.Outline);
        // One buffer is made outside the loop, since a stackalloc in the body would take more
        // stack with each edge until the method returns.
        Span<Vector2> quad = stackalloc Vector2[4];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            // The modulo closes the ring: with 4 points, the last edge runs from point 3 to point
            // 0.
            var b = outline[(i + 1) % outline.Length];
            var along = b - a;
            // The limit is on the squared length, so edges shorter than about 0.00001 are skipped;
            // normalising a zero vector would give NaN corners.
            if (along.LengthSquared() <= 1e-10f)
            {
                continue;
            }

            // A vector across the edge, half the wall's thickness long. For an edge from (0, 0) to
            // (2, 0) it is (0, 0.02), so the corners are (0, -0.02), (2, -0.02), (2, 0.02) and (0,
            // 0.02), in order around the wall.
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (CoastThickness / 2);
            quad[0] = a - side;
            quad[1] = b - side;
            quad[2] = b + side;
            quad[3] = a + side;
            var edge = new SceneObject("Shore", parent.Transform) { Layer = MapLayers.Water };
            edge.AddComponent<PolygonCollider2D>().SetPoints(quad);
        }
    }

    private void Region(SceneObject map, int index)
    {
        var data = _data.Regions[index];
        var o = new SceneObject($"Region {data.UniqueID}", map.Transform);
        var region = o.AddComponent<CRegion>();
        region.UniqueID = data.UniqueID;
        region.KeysToUnlock = data.KeysToUnlock;
        region.ParentContinent = _continent;
        region.UnlockButton = Widgets(o, data.UnlockButtonPosition, _sprites.Key);
        var countries = new List<CCountry>();
        // The ids are indices into the data's country list, not UniqueIDs. The outline list is
        // stored empty and then filled by Country, which adds one polygon per area.
        foreach (var id in _layout.CountriesOf(index))
        {
            _countryOutlines[id] = new List<IReadOnlyList<MapPoint>>();
            countries.Add(Country(o, region, id, _countryOutlines[id]));
            _countries[id] = countries[^1];
        }

        region.ChildCountries = countries.ToArray();
    }

    private CCountry Country(SceneObject regionObject, CRegion region, int index, List<IReadOnlyList<MapPoint>> outlines)
    {
        var data = _data.Countries[index];
        var o = new SceneObject($"Country {data.UniqueID}", regionObject.Transform);
        var country = o.AddComponent<CCountry>();
        country.UniqueID = data.UniqueID;
        country.ParentRegion = region;
        // Has to be set before the areas are built, because Area takes its colours from it. The
        // cast lets through a number that has no name, so Defined checks it.
        country.AreaColors = Defined((CountryColors)data.AreaColors, CountryColors.ColorLightGreen, $"country {data.UniqueID}");
        var areas = new List<CArea>();
        foreach (var id in _layout.AreasOf(index))
        {
            areas.Add(Area(o, country, id));
            _areas[id] = areas[^1];
            // Polygons are gathered as the areas are built, because the country's border can be
            // traced only when they are all known.
            outlines.Add(_data.Areas[id].Polygon);
        }

        country.ChildAreas = areas.ToArray();
        return country;
    }

    private CArea Area(SceneObject countryObject, CCountry country, int index)
    {
        var data = _data.Areas[index];
        var o = new SceneObject($"Area {data.UniqueID}", countryObject.Transform);
        var area = o.AddComponent<CArea>();
        area.UniqueID = data.UniqueID;
        area.ParentCountry = country;

        var name = $"{_data.Name} area {data.UniqueID}";
        // Converted once for the fill, the outline and the blocking collider, so what is drawn and
        // what blocks have the same shape.
        var points = MapSprites.Points(data.Polygon);
        var fill = Renderer(o, "Fill", _sprites.Fill(points, name), AreaFillOrder, CountryColor(country.AreaColors, border: false));
        var outline = Renderer(o, "Outline", _sprites.Outline(points, AreaOutlineWidth, name + " outline"), AreaOutlineOrder, CountryColor(country.AreaColors, border: true));
        outline.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        area.AreaSprites = [fill];
        area.AreaOutlineSprites = [outline];

        // The collider sits on a child of its own, so it can have the Areas layer without changing
        // the layer of the area's object.
        var blocking = new SceneObject("Blocking", o.Transform) { Layer = MapLayers.Areas };
        area.BlockingCollider = blocking.AddComponent<PolygonCollider2D>();
        area.BlockingCollider.SetPoints(points);

        var fx = new SceneObject("UpgradeFx", o.Transform);
        // In front of the cities at -0.2 and behind the widgets at -0.5.
        fx.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        fx.SetActive(false);
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.Duration = 0.8f;
        emitter.Rate = 40f;
        emitter.StartLifetimeMin = 0.4f;
        emitter.StartLifetimeMax = 0.9f;
        emitter.StartSpeedMin = 0.2f;
        emitter.StartSpeedMax = 0.6f;
        emitter.StartColor = new Color(1f, 0.95f, 0.6f);
        emitter.SortingOrder = WidgetOrder - 1;
        area.UpgradeFxs.Add(emitter);

        area.AreaUnlock = Widgets(o, data.UnlockPosition, _sprites.Coin);
        foreach (var id in _layout.CitiesOf(index))
        {
            area.Cities.Add(City(o, area, _data.Cities[id]));
        }

        return area;
    }

    private CCity City(SceneObject areaObject, CArea area, CityMapData data)
    {
        // A city with an empty name is called by its id in the scene, such as City 12.
        var o = new SceneObject(data.Name.Length > 0 ? data.Name : $"City {data.UniqueID}", areaObject.Transform) { Layer = MapLayers.Cities };
        o.Transform.LocalPosition = new Vector3(data.Position.X, data.Position.Y, -0.2f);
        var city = o.AddComponent<CCity>();
        city.UniqueID = data.UniqueID;
        city.IsCapital = data.IsCapital;
        city.ParentArea = area;
        city.SpriteSetNum = data.SpriteSetNum;
        city.SetColor = Defined((SpriteSetColor)data.SetColor, SpriteSetColor.Blue, $"city {data.UniqueID}");
        city.VehicleType = Defined((VehicleType)data.VehicleType, VehicleType.Car, $"city {data.UniqueID}");

        // The scale of 0.45 is on a parent, so the circle's own transform can be changed without
        // losing it.
        var circleParent = new SceneObject("WhiteCircleParent", o.Transform);
        circleParent.Transform.LocalScale = new Vector3(CityCircleScale);
        city.WhiteCircleParent = circleParent.Transform;
        city.WhiteCircleSR = Renderer(circleParent, "WhiteCircle", _sprites.Circle, CityOrder, Color.White);
        city.WhiteCircleT = city.WhiteCircleSR.Transform;

        // Drawn with the other circles in one instanced batch; the renderer is for cities drawn on their own.
        city.WhiteCircleSR.Enabled = !city.DrawViaMeshInstancing;

        // The building starts without a sprite; nothing here picks one from the sprite set values
        // above.
        city.BuildingRenderer = Renderer(o, "Building", null, CityOrder + 1, Color.White);
        city.BuildingTransform = city.BuildingRenderer.Transform;
        // Order 4 puts the ring under the white circle at 5; it starts hidden.
        city.SelectionSprite = Renderer(o, "Selection", _sprites.Ring, CityOrder - 1, Color.White);
        city.SelectionSprite.Transform.LocalScale = new Vector3(0.8f);
        city.SelectionSprite.SceneObject.SetActive(false);
        city.MaxLevelStarGo = Icon(o, "MaxLevelStar", _sprites.Star, new Vector2(0f, 0.45f));
        city.UpgradeAvailableNotificationGo = Icon(o, "UpgradeAvailable", _sprites.Coin, new Vector2(0.4f, 0.4f));

        city.ClickCollider = o.AddComponent<CircleCollider2D>();
        o.AddComponent<CClickable>();
        o.AddComponent<CDraggable>();
        o.AddComponent<CHoverable>();
        // The collider starts with the radius of grade 0. The grades grow in steps of 0.05: 0.6,
        // 0.65, 0.7, 0.75, 0.8 and 0.85.
        city.ClickCollider.Radius = CityClickRadius;
        city.ClickColliderRadiusGrade0 = CityClickRadius;
        city.ClickColliderRadiusGrade1 = CityClickRadius + CityClickRadiusPerGrade;
        city.ClickColliderRadiusGrade2 = CityClickRadius + (2 * CityClickRadiusPerGrade);
        city.ClickColliderRadiusGrade3 = CityClickRadius + (3 * CityClickRadiusPerGrade);
        city.ClickColliderRadiusGrade4 = CityClickRadius + (4 * CityClickRadiusPerGrade);
        city.ClickColliderRadiusGrade5 = CityClickRadius + (5 * CityClickRadiusPerGrade);

        Name(o, data.Name);

        // The layout reports an id used twice; the first city keeps it.
        _continent.CitiesById.TryAdd(data.UniqueID, city);
        return city;
    }

    private void Name(SceneObject cityObject, string name)
    {
        var plate = new SceneObject("Name", cityObject.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, NameOffset, -0.05f);
        plate.Transform.LocalScale = new Vector3(NameScale);
        // An unnamed city still gets its plate and text, but hidden, so the references given to
        // CCityName below are set either way.
        plate.SetActive(name.Length > 0);
        var back = Renderer(plate, "BackPlate", _sprites.Plate, NameOrder, NamePlate);
        var textObject = SceneObject.CreateUI("Text", plate.Transform);
        var text = textObject.AddComponent<WorldText>();
        text.Font = _font;
        text.FontSize = 1f;
        text.Text = name;
        text.SortingOrder = NameOrder + 1;
        // Sits on the city and not on the plate, whose object is inactive when the name is empty.
        var cityName = cityObject.AddComponent<CCityName>();
        cityName.NameGoT = plate.Transform;
        cityName._textRT = textObject.RectTransform;
        cityName._backPlateT = back.Transform;
    }

    private void Neighbours()
    {
        // A second pass once the regions are built, because an area may border one that is built
        // after it.
        for (var i = 0; i < _areas.Length; i++)
        {
            if (_areas[i] is not { } area)
            {
                continue;
            }

            foreach (var id in _layout.NeighboursOf(i))
            {
                // Relies on the layout to name areas that were built; the null-forgiving mark
                // checks nothing when the program runs.
                area.NeighbourAreas.Add(_areas[id]!);
            }
        }
    }

    private SceneObject CountryBorders(SceneObject map)
    {
        var parent = new SceneObject("CountryBorders", map.Transform);
        parent.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        // Without a colour set the borders are white; the alpha comes from the continent's opacity
        // either way.
        var color = (_colors?.CountryBorderColor ?? Color.White).WithAlpha(_continent.SWA_CountryBorder);
        var renderers = new List<SpriteRenderer>();
        for (var i = 0; i < _countries.Length; i++)
        {
            var country = _countries[i];
            if (country == null)
            {
                continue;
            }

            // Qualified because inside this class the plain name means this method. A country may
            // give several loops and then has one renderer for each, under the same object name.
            foreach (var loop in Scenes.CountryBorders.Loops(_countryOutlines[i]))
            {
                var sprite = _sprites.Outline(loop, CountryBorderWidth, $"{_data.Name} country {country.UniqueID} border");
                var renderer = Renderer(parent, $"Country {country.UniqueID}", sprite, CountryBorderOrder, color);
                renderer.Material = _borderMaterial;
                renderers.Add(renderer);
            }
        }

        _continent.CountryBorderSRs = renderers.ToArray();
        return parent;
    }

    private static Vector2 Point(MapPoint p) => new(p.X, p.Y);

    // Walls just outside the authored camera bounds.
    private SceneObject OuterColliders(SceneObject map)
    {
        var parent = new SceneObject("OuterColliders", map.Transform);
        // Taken from the data, relative to the continent, and not from the continent's
        // CameraBoundsRect, which is fitted to the screen and in world coordinates.
        var b = _data.CameraBoundsRect;
        var t = OuterColliderThickness;
        // For bounds from (-10, -8) sized 20 by 16, the lower wall is centred at (0, -9) and 24 by
        // 2, and the left one at (-11, 0) and 2 by 16. The lower and upper walls run 2 past either
        // side to close the corners.
        Wall(parent, new Vector2(b.X + (b.Width / 2), b.Y - (t / 2)), new Vector2(b.Width + (2 * t), t));
        Wall(parent, new Vector2(b.X + (b.Width / 2), b.Y + b.Height + (t / 2)), new Vector2(b.Width + (2 * t), t));
        Wall(parent, new Vector2(b.X - (t / 2), b.Y + (b.Height / 2)), new Vector2(t, b.Height));
        Wall(parent, new Vector2(b.X + b.Width + (t / 2), b.Y + (b.Height / 2)), new Vector2(t, b.Height));
        return parent;
    }

    private static void Wall(SceneObject parent, Vector2 centre, Vector2 size)
    {
        var wall = new SceneObject("Wall", parent.Transform) { Layer = MapLayers.Areas };
        wall.Transform.LocalPosition = new Vector3(centre, 0f);
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    private void Cover(SceneObject root)
    {
        var cover = new SceneObject("Cover", root.Transform);
        // Nearer the camera than the widgets at -0.5, so the cover stands in front of the map.
        cover.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        _continent.InactiveGO = cover;
        _continent.InactiveSR = cover.AddComponent<SpriteRenderer>();
        _continent.InactiveSR.Sprite = _land;
        _continent.InactiveSR.SortingOrder = CoverOrder;
        _continent.InactiveSR.Color = _colors?.ContinentSelectionInactiveColor ?? Color.Gray;
        _continent.InactiveSM = cover.AddComponent<SpriteMask>();
        _continent.InactiveSM.Sprite = _land;

        // The fill grows upwards from the bottom of the land as the continent's progress grows.
        var bounds = _land.Bounds;
        var fillParent = new SceneObject("ProgressFill", cover.Transform);
        fillParent.Transform.LocalPosition = new Vector3(bounds.Center.X, bounds.Y, -0.01f);
        // Height scale 0 is an empty fill. The parent's origin is on the land's lower edge, so
        // raising Y to 0.3 on a land 10 high fills the lowest 3.
        fillParent.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        _continent.ProgressFillParent = fillParent.Transform;
        var fill = Renderer(fillParent, "Fill", _sprites.Plate, CoverOrder + 1, _colors?.ContinentSelectionPreviewFillColor ?? Color.White);
        // Raised by half the height so that the fill's lower edge, not its middle, sits at the
        // parent's origin, where scaling leaves it in place.
        fill.Transform.LocalPosition = new Vector3(0f, bounds.Height / 2, 0f);
        fill.Transform.LocalScale = new Vector3(bounds.Width / _sprites.Plate.Size.X, bounds.Height / _sprites.Plate.Size.Y, 1f);
        _continent.ProgressFillSR = fill;
    }

    private CAreaUnlock Widgets(SceneObject owner, MapPoint at, Sprite price)
    {
        // The data gives the place relative to the continent, but the widget needs it relative to
        // its owner: a place at (5, 4) with an owner standing at (3, 1) becomes (2, 3).
        var origin = owner.Transform.Position - _continent.Transform.Position;
        var unlock = _widgets.Build(owner.Transform, new Vector2(at.X - origin.X, at.Y - origin.Y), price, WidgetOrder);
        unlock.Transform.LocalScale = new Vector3(WidgetScale);
        return unlock;
    }

    private SceneObject Icon(SceneObject city, string name, Sprite sprite, Vector2 at)
    {
        var icon = Renderer(city, name, sprite, CityOrder + 2, Color.White);
        icon.Transform.LocalPosition = new Vector3(at, -0.01f);
        // Brings the icon to a width of 0.35 whatever the sprite's own size.
        icon.Transform.LocalScale = new Vector3(0.35f / sprite.Size.X);
        icon.SceneObject.SetActive(false);
        return icon.SceneObject;
    }

    private static SpriteRenderer Renderer(SceneObject parent, string name, Sprite? sprite, int order, Color color)
    {
        var renderer = new SceneObject(name, parent.Transform).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        renderer.Color = color;
        return renderer;
    }

    private Color CountryColor(CountryColors colors, bool border)
    {
        var opacity = border ? _continent.SWA_OpenedStateBorder : _continent.SWA_OpenedStateBackground;
        // Without a colour set, or without an entry for this colour, the area turns white but
        // keeps its opacity, so the map still shows.
        if (_colors == null || !_colors.CountryColors.TryGetValue(colors, out var set))
        {
            return Color.White.WithAlpha(opacity);
        }

        return (border ? set.BorderColor : set.StateColor).WithAlpha(opacity);
    }

    private T Defined<T>(T value, T fallback, string owner)
        where T : struct, Enum
    {
        // IsDefined accepts named values and turns down stray numbers; the owner's text then says
        // in the report whose value was replaced.
        if (Enum.IsDefined(value))
        {
            return value;
        }

        Problem($"{owner} has {typeof(T).Name} {Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)}, which does not exist; {fallback} is used");
        return fallback;
    }

    private void Problem(string what) => _layout.Problem(what);
}
