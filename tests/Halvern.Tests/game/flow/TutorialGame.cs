using System.Numerics;
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Flow;

/// <summary>
/// A started game for the tutorials: the flags given as done are stored before the start (as a cloud import
/// would leave them), as can be other stored values; the configuration can be changed before it is read, and
/// the tutorial system can be set up before it binds.
/// </summary>
internal sealed class TutorialGame : IDisposable
{
    /// <summary>The eight tutorial flags in the order the debug skip sets them.</summary>
    public static readonly string[] Flags =
    [
        nameof(MData.RoadTutorialCompleted),
        nameof(MData.UpgradeTutorialCompleted),
        nameof(MData.OnTapSpeedUpTutorialCompleted),
        nameof(MData.CarMergeTutorialCompleted),
        nameof(MData.GachaTutorialCompleted),
        nameof(MData.GachaTutorialCaseOpened),
        nameof(MData.SpeedBoosterTutorialCompleted),
        nameof(MData.DailyRewardsTutorialCompleted),
    ];

    public TutorialGame(IEnumerable<string>? done = null, Action<ConfigLibrary>? configure = null, Action<STutorial>? tutorial = null, int levelsGained = 0, Action<TestHost>? prepare = null)
    {
        Host = new TestHost(fakeServices: true);
        prepare?.Invoke(Host);
        foreach (var flag in done ?? [])
        {
            Host.Settings.SetInt(flag, 1);
        }

        if (levelsGained > 0)
        {
            Host.Settings.SetInt(nameof(MData.TotalLevelsGained), levelsGained);
        }

        var library = ConfigLibrary.Load();

        // The launch popups (a due daily reward for a player past its tutorial, offline income) would cover
        // the map and the bar the tutorials point at.
        library.Get<DevConfig>().SkipAllOffers = true;
        configure?.Invoke(library);
        Host.StartGame(library);
        Host.RunUntil(() => Host.Host.Scenes.FindFirst<STutorial>() != null, maxSeconds: 2);
        tutorial?.Invoke(Tutorial);
        Map = new MapDriver(Host).AwaitLaunch();
    }

    public TestHost Host { get; }

    public MapDriver Map { get; }

    public STutorial Tutorial => Host.Host.Scenes.FindFirst<STutorial>()!;

    public MData Data => Managers.Resolve<MData>()!;

    public MMeta Meta => Managers.Resolve<MMeta>()!;

    public MConfig Config => Managers.Resolve<MConfig>()!;

    public UIPTutorFinger Finger => UIM.ResolveUIEntity<UIPTutorFinger>()!;

    public float Scale => Finger._fingerRT!.LocalScale.X;

    public UIPBottomPanels Bar => UIM.ResolveUIEntity<UIPBottomPanels>()!;

    /// <summary>The configured core values, as the game will read them.</summary>
    public static CoreConfig Core => ConfigLibrary.Load().Get<CoreConfig>();

    public ESRoadBuilding RoadBuilding => Host.Host.Scenes.FindFirst<ESRoadBuilding>()!;

    /// <summary>Every flag but <paramref name="running"/>.</summary>
    public static IEnumerable<string> AllBut(params string[] running) => Flags.Except(running);

    public static List<CCity> Cities()
    {
        var all = CCity.GetAllComponents();
        var cities = new List<CCity>(all.Count);
        for (var i = 0; i < all.Count; i++)
        {
            cities.Add(all[i]);
        }

        return cities;
    }

    public CCity City(int uniqueId) => Cities().Single(c => c.UniqueID == uniqueId);

    /// <summary>Whether the fingertip is within a few pixels of where the map camera shows the city.</summary>
    public bool FingerOn(CCity city)
    {
        var rect = Finger._fingerRT!;
        var size = ((RectTransform)rect.Parent!).Rect.Size;
        var screen = Map.ScreenOf(city.Transform);
        var expected = new Vector2(screen.X / GameHost.Require.ScreenWidth * size.X, screen.Y / GameHost.Require.ScreenHeight * size.Y);
        return Vector2.Distance(expected, rect.AnchoredPosition) < 6f;
    }

    /// <summary>Whether the fingertip is on the control's position.</summary>
    public bool FingerOn(RectTransform control)
    {
        var tip = Finger._fingerRT!.Position;
        return Math.Abs(tip.X - control.Position.X) < 0.5f && Math.Abs(tip.Y - control.Position.Y) < 0.5f;
    }

    /// <summary>Two roads of the start area, the first from the scene's first city; answers the cities in order.</summary>
    public (CCity First, CCity Second, CCity Third) TwoRoads()
    {
        var first = City(Tutorial._city1id);
        var second = City(Tutorial._city2id);
        Map.DragRoad(first, second);
        var third = MapDriver.OpenPairs([second], Cities().Where(c => c != first && c != second && c.ParentArea == first.ParentArea), RoadBuilding.CircleCastSize).First().B;
        Map.DragRoad(second, third);
        Assert.Equal(2, CPairedRoad.GetAllComponents().Count);
        return (first, second, third);
    }

    public void Dispose() => Host.Dispose();
}
