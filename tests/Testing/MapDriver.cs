using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;
using Xunit;

namespace Halvern.Testing;

/// <summary>
/// Plays the map of a started game with fingers: taps, drags and two-finger pinches at world points
/// seen through the map camera, and lets gameplay time pass. Every gesture ends with its fingers up.
/// </summary>
public sealed class MapDriver
{
    /// <summary>The finger ids of a pinch; the mouse or first touch stays free.</summary>
    public const int PinchFirst = 1;
    public const int PinchSecond = 2;

    private readonly TestHost _host;

    public MapDriver(TestHost host) => _host = host;

    public MCamera Camera => Managers.Resolve<MCamera>() ?? throw new InvalidOperationException("The map camera is not registered.");

    public MData Data => Managers.Resolve<MData>()!;

    public CContinent Continent => Managers.Resolve<MMeta>()!.CurrentContinent.Value!;

    /// <summary>Screen pixels (origin bottom-left) of a world point as the map camera shows it now.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(Transform transformAt) => ScreenOf(transformAt.Position);

    /// <summary>Starts the game (on <paramref name="library"/> when given, else on the authored configuration) and runs until the loading screen and the start-up cover are gone and the camera has entered the continent.</summary>
    public MapDriver Launch(ConfigLibrary? library = null)
    {
        if (library == null)
        {
            _host.StartGame();
        }
        else
        {
            _host.StartGame(library);
        }

        return AwaitLaunch();
    }

    /// <summary>For a game already started: runs until the loading screen and the start-up cover are gone and the camera has entered the continent.</summary>
    public MapDriver AwaitLaunch()
    {
        _host.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 15);
        _host.RunUntilStep("12_game_fully_launched", maxSeconds: 5);
        _host.RunUntil(() => !Camera.CameraIsControlled && !Camera.CameraIsMoved, maxSeconds: 5);
        return this;
    }

    /// <summary>A press and release at the centre of a screen element, as the UI camera shows it.</summary>
    public void TapUi(RectTransform element) => TapScreen(ScreenOfUi(element));

    /// <summary>Screen pixels (origin bottom-left) of the centre of a screen element, as the UI camera shows it.</summary>
    public static Vector2 ScreenOfUi(RectTransform element) => ScreenRectOfUi(element).Center;

    /// <summary>The screen rectangle (pixels, origin bottom-left) a screen element covers, as the UI camera shows it.</summary>
    public static Rect ScreenRectOfUi(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var camera = Managers.Resolve<Orlick.Core.UI.Manager.UIManager>()?.UiCamera ?? throw new InvalidOperationException("The screen manager has no UI camera.");
        var a = camera.WorldToScreenPoint(corners[0]);
        var b = camera.WorldToScreenPoint(corners[2]);
        return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>
    /// The closest two of <paramref name="cities"/> at least <paramref name="minDistance"/> apart whose straight
    /// line meets no closed area or water and whose cast of <paramref name="castRadius"/> finds no third city.
    /// </summary>
    public static (CCity A, CCity B) OpenNeighbours(IReadOnlyList<CCity> cities, float castRadius, float minDistance = 0f) =>
        OpenPairs(cities, cities, castRadius, minDistance).First(p => p.A.UniqueID < p.B.UniqueID);

    /// <summary>
    /// The pairs of a city of <paramref name="starts"/> and another of <paramref name="ends"/>, at least
    /// <paramref name="minDistance"/> apart, that a straight drag can join (as <see cref="OpenNeighbours"/>), closest first.
    /// </summary>
    public static IEnumerable<(CCity A, CCity B)> OpenPairs(IEnumerable<CCity> starts, IEnumerable<CCity> ends, float castRadius, float minDistance = 0f)
    {
        var physics = GameHost.Require.Physics;
        var blockers = LayerMask.Of(MapLayers.Areas, MapLayers.Water);
        var hits = new Hit2D[16];
        return from a in starts
               from b in ends
               where !ReferenceEquals(a, b)
               let p = Planar(a)
               let q = Planar(b)
               where Vector2.Distance(p, q) >= minDistance
                  && !physics.LineCast(p, q, blockers)
                  && physics.CircleCast(p, castRadius, Vector2.Normalize(q - p), Vector2.Distance(p, q), hits, LayerMask.Of(MapLayers.Cities)) == 2
               orderby Vector2.Distance(p, q)
               select (a, b);
    }

    /// <summary>A screen point at the left of the screen's middle that only the input catcher takes: a drag from it pans the map.</summary>
    public Vector2 OpenGround() => OpenGround(_host, left: 100, right: 500, top: 400, bottom: 1600);

    /// <summary>The first point of a coarse grid over the screen rectangle given that only the input catcher takes.</summary>
    public static Vector2 OpenGround(TestHost t, int left, int right, int top, int bottom)
    {
        var hits = new List<Engine.Input.RaycastHit>();
        for (var y = top; y < bottom; y += 37)
        {
            for (var x = left; x < right; x += 41)
            {
                hits.Clear();
                t.Host.EventSystem.RaycastAll(new Vector2(x, y), hits);
                if (hits.Count > 0 && hits[0].Target.Name == "InputCatcher")
                {
                    return new Vector2(x, y);
                }
            }
        }

        throw new InvalidOperationException("No open ground on the screen");
    }

    /// <summary>A press and release at one world point, a frame apart.</summary>
    public void Tap(Vector3 world) => TapScreen(ScreenOf(world));

    public void TapScreen(Vector2 screen)
    {
        _host.Host.Input.PointerDown(screen);
        _host.Step();
        _host.Host.Input.PointerUp(screen);
        _host.Step();
    }

    /// <summary>Drags from one world point to another (both as the camera shows them when the drag begins), in equal moves a frame apart.</summary>
    public void Drag(Vector3 fromWorld, Vector3 toWorld, int moves = 10) => DragScreen(ScreenOf(fromWorld), ScreenOf(toWorld), moves);

    /// <summary>Pans the camera over the middle of two cities, as the player would, then drags a road from one to the other.</summary>
    public void DragRoad(CCity from, CCity to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var middle = (from.Transform.Position + to.Transform.Position) / 2f;
        Camera.CamTrans.Position = new Vector3(middle.X, middle.Y, Camera.CamTrans.Position.Z);
        _host.Step();
        Drag(from.Transform.Position, to.Transform.Position);
        _host.Step(2);
    }

    /// <summary>Drags along the world points, converted when the drag begins.</summary>
    public void DragAlong(IReadOnlyList<Vector3> worldPoints, int movesPerLeg = 5)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(worldPoints.Count, 2);
        var screens = worldPoints.Select(ScreenOf).ToList();
        _host.Host.Input.PointerDown(screens[0]);
        _host.Step();
        for (var leg = 1; leg < screens.Count; leg++)
        {
            MoveTo(screens[leg - 1], screens[leg], movesPerLeg, 0);
        }

        _host.Host.Input.PointerUp(screens[^1]);
        _host.Step();
    }

    public void DragScreen(Vector2 from, Vector2 to, int moves = 10)
    {
        _host.Host.Input.PointerDown(from);
        _host.Step();
        MoveTo(from, to, moves, 0);
        _host.Host.Input.PointerUp(to);
        _host.Step();
    }

    /// <summary>Two fingers around <paramref name="centre"/> (screen) spread or close from one distance to another, then lift.</summary>
    public void Pinch(Vector2 centre, float fromDistance, float toDistance, int moves = 5)
    {
        var input = _host.Host.Input;
        input.PointerDown(Finger(centre, fromDistance, -1), PinchFirst);
        input.PointerDown(Finger(centre, fromDistance, 1), PinchSecond);
        _host.Step();
        for (var i = 1; i <= moves; i++)
        {
            var d = fromDistance + ((toDistance - fromDistance) * i / moves);
            input.PointerMove(Finger(centre, d, -1), PinchFirst);
            input.PointerMove(Finger(centre, d, 1), PinchSecond);
            _host.Step();
        }

        input.PointerUp(Finger(centre, toDistance, -1), PinchFirst);
        input.PointerUp(Finger(centre, toDistance, 1), PinchSecond);
        _host.Step();
    }

    /// <summary>
    /// Opens every area of the continent as if each were bought and its timer over, so that all its cities
    /// join their systems; waits until the cities have grown in.
    /// </summary>
    public void UnlockAllAreas()
    {
        foreach (var entry in Data.CCData.AreasData ?? [])
        {
            entry.Unlocked = true;
            entry.UnlockedDate = DateTime.MinValue;
        }

        foreach (var area in Continent.GetComponentsInChildren<CArea>(includeInactive: true))
        {
            area.UpdateState.Execute(R3.Unit.Default);
        }

        _host.Run(1);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of gameplay time have passed (real time when the gameplay clock is paused is not counted).</summary>
    public void RunGameplay(float seconds, float maxRealSeconds = 600)
    {
        var passed = 0f;
        var real = 0f;
        while (passed < seconds && real < maxRealSeconds)
        {
            _host.Step();
            passed += MGameplayTime.DeltaTime;
            real += TestHost.Frame;
        }
    }

    private void MoveTo(Vector2 from, Vector2 to, int moves, int pointer)
    {
        for (var i = 1; i <= moves; i++)
        {
            _host.Host.Input.PointerMove(Vector2.Lerp(from, to, i / (float)moves), pointer);
            _host.Step();
        }
    }

    private static Vector2 Planar(CCity city) => new(city.Transform.Position.X, city.Transform.Position.Y);

    private static Vector2 Finger(Vector2 centre, float distance, int side) => centre + new Vector2(side * distance * 0.5f, 0f);
}
