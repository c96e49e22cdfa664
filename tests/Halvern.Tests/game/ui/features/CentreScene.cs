using System.Numerics;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Tests.Framework.UI;
using Halvern.Tests.Game.Features.Missions;
using Halvern.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.UI.Features;

/// <summary>The missions sets of the test on the economy, with the screen manager holding the missions centre.</summary>
internal sealed class CentreScene
{
    public CentreScene(TestHost host, Action<MissionsCenterConfig> configure, MissionSetType tab = MissionSetType.Daily)
    {
        Host = host;
        Sets = new SetsScene(host, configure).Load();
        Ui = UiScene.Clear(host, UiScene.Row<UIPMissionsCenter>(compose: (centre, root) =>
        {
            MissionScreens.MissionsCenter(centre, root);
            centre._missionsTab!._tabType = tab;
        }));
        host.RunUntil(() => Tab.MissionsPanels.Count >= Hub.GetMissionsCount(MissionSetType.Daily) || Tab.MissionsPanels.Count >= MissionScreens.AUTHORED_PLATES, maxSeconds: 1);
        host.Step();
    }

    public TestHost Host { get; }

    public SetsScene Sets { get; }

    public UiScene Ui { get; }

    public MMissions Hub => Sets.Hub;

    public UIPMissionsCenter Centre => Ui.Screen<UIPMissionsCenter>();

    public UIEMissionsTab Tab => Centre.MissionsTab!;

    /// <summary>Road missions of the given targets, slot i holding entry i, all in the set.</summary>
    public static void FixedRoads(MissionsCenterConfig c, int points, params int[] targets)
    {
        c.DailyMissions = targets.Select((t, i) => new CenterMissionData { PointsReward = points, Mission = TestMissions.Make<RoadBuiltMission>("road_" + i, m => (m._targetCount, m._singleCountDescription, m._multipleCountDescriptionPart1) = (t, "road " + i, "road " + i)) }).ToList();
        c.UseFixedDailyMissions = true;
        c.DailyMissionsMinTotalPoints = 100_000;
    }

    public void Show()
    {
        Centre.Show(false).Wait(0);
        Host.Step();
    }

    /// <summary>A press and release at the centre of a screen element, as the UI camera shows it.</summary>
    public void Tap(Engine.Scenes.RectTransform element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var p = Ui.Manager.UiCamera!.WorldToScreenPoint((corners[0] + corners[2]) / 2);
        Host.Host.Input.PointerDown(new Vector2(p.X, p.Y));
        Host.Step();
        Host.Host.Input.PointerUp(new Vector2(p.X, p.Y));
        Host.Step();
    }
}
