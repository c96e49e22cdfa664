using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Scenes;
using Halvern.Systems;
using Halvern.Tests.Game.State;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.World.Roads;

/// <summary>
/// A started game whose camera looks at open water far from every continent, with cities of our own
/// there: each on the cities' layer with a tap circle, draggable and hoverable, so the real road system
/// takes them. The road cost is one pair of cities 4 units apart costing <see cref="PairCost"/>.
/// </summary>
internal sealed class RoadDragFixture : IDisposable
{
    public const float Gap = 4f;
    public static readonly Vector3 Origin = new(5000f, 5000f, -0.2f);

    private int _nextId = 9001;

    public RoadDragFixture(double pairCost = 25)
    {
        Host = new TestHost(fakeServices: true);
        Map = new MapDriver(Host).Launch();
        Missions = MissionsProbe.OfGame();
        var core = Managers.Resolve<MConfig>()!.Core;
        core.CostExponent = 1f;
        core.CostIncreases.Clear();
        SetPairCost(pairCost);
        Map.Continent.ObjectsScale = 1f;
        var camera = Map.Camera.MainCamera!;
        camera.Transform.Position = new Vector3(Origin.X + Gap, Origin.Y, -20f);
        Host.Step();
    }

    public TestHost Host { get; }

    public MapDriver Map { get; }

    public MissionsProbe Missions { get; }

    public MAds Ads => Managers.Resolve<MAds>()!;

    public ESRoadBuilding System => Host.Host.Scenes.FindFirst<ESRoadBuilding>()!;

    public UIPCostPopup Popup => UIM.ResolveUIEntity<UIPCostPopup>()!;

    public MMeta Meta => Managers.Resolve<MMeta>()!;

    public ContinentSaveData Record => Map.Data.CCData;

    public static void SetPairCost(double cost) => Managers.Resolve<MConfig>()!.Core.RoadCostPerUnit = (float)(cost / Gap);

    /// <summary>Cities at the origin plus each offset (in units of <see cref="Gap"/> along x unless given in full).</summary>
    public CCity[] Row(int count) => Enumerable.Range(0, count).Select(i => City(new Vector3(i * Gap, 0f, 0f))).ToArray();

    public CCity City(Vector3 offset)
    {
        var o = new SceneObject($"Fixture city {_nextId}") { Layer = MapLayers.Cities };
        o.Transform.Position = Origin + offset;
        var city = o.AddComponent<CCity>();
        city.UniqueID = _nextId++;
        city.ClickCollider = o.AddComponent<CircleCollider2D>();
        city.ClickCollider.Radius = 0.6f;
        o.AddComponent<CDraggable>();
        o.AddComponent<CHoverable>();
        Host.Step(2);
        return city;
    }

    /// <summary>A closed-area or water wall across the way between two points.</summary>
    public void Wall(Vector3 between, int layer)
    {
        var o = new SceneObject("Fixture wall") { Layer = layer };
        o.Transform.Position = new Vector3(between.X, between.Y, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 3f);
        Host.Step();
    }

    public Vector2 Screen(CCity city) => Map.ScreenOf(city.Transform);

    /// <summary>Presses on a city and moves in equal steps to another, without releasing.</summary>
    public void Press(CCity from, CCity to, int moves = 8) => PressAt(Screen(from), Screen(to), moves);

    public void PressAt(Vector2 from, Vector2 to, int moves = 8)
    {
        Host.Host.Input.PointerDown(from);
        Host.Step();
        MoveTo(from, to, moves);
    }

    public void MoveTo(Vector2 from, Vector2 to, int moves)
    {
        for (var i = 1; i <= moves; i++)
        {
            Host.Host.Input.PointerMove(Vector2.Lerp(from, to, i / (float)moves));
            Host.Step();
        }
    }

    public void Release(CCity at) => ReleaseAt(Screen(at));

    public void ReleaseAt(Vector2 screen)
    {
        Host.Host.Input.PointerUp(screen);
        Host.Step(2);
    }

    public void Drag(CCity from, CCity to)
    {
        Press(from, to);
        Release(to);
    }

    public int ActiveLines() => System.SelectionLines.Count(l => l.SceneObject.ActiveSelf);

    public Color LineColour() => System.SelectionLines[0].Material!.Color;

    public void Dispose() => Host.Dispose();
}
