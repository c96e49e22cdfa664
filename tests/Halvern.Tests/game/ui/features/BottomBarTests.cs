using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Tests.Framework.UI;
using Halvern.Tests.Game.Features.Missions;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.UI.Features;

/// <summary>The bottom bar's daily-rewards and missions-centre buttons.</summary>
public sealed class BottomBarTests
{
    [Fact]
    public void The_button_unlocks_at_its_level_and_is_marked_while_a_daily_mission_or_reward_waits()
    {
        using var host = new TestHost();
        var sets = new SetsScene(host, c => CentreScene.FixedRoads(c, 20, 1, 5), tune: c => c.Core.MissionsCenterUnlockLevel = 2);
        sets.Data.TotalLevelsGained.Value = 1;
        sets.Economy.PlayedContinent();
        new SceneObject("MDailyReward").AddComponent<MDailyReward>();
        var ui = UiScene.Clear(host, UiScene.Row<UIPBottomPanels>(compose: MissionScreens.BottomPanels));
        var bar = ui.Screen<UIPBottomPanels>();
        host.Run(0.5);
        bar.Show(false).Wait(0);
        host.Run(0.5);
        var button = bar._missionsCenterButton!;

        Assert.False(button.MainButton!.Interactable);
        Assert.Equal(0f, button._availablePartSmoothSwitch!.SceneObject.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
        Assert.False(button._notificationSmoothSwitch!.SceneObject.ActiveSelf);

        sets.Data.TotalLevelsGained.Value = 2;
        host.RunUntil(() => sets.Hub.IsMissionsCenterInitialized.Value, maxSeconds: 1);
        sets.Hub.RoadBuilt.Execute(Unit.Default);
        host.Run(0.5);
        Assert.True(button.MainButton.Interactable);
        Assert.True(button._notificationSmoothSwitch.SceneObject.ActiveSelf);

        sets.Hub.ClaimMissionReward(sets.Hub.GetMissionsHandlers(MissionSetType.Daily)[0]);
        Assert.True(sets.Hub.HasPendingProgressRewardForDaily.CurrentValue);
        sets.Hub.ClaimProgressReward(MissionSetType.Daily, 0);
        host.Run(0.5);
        Assert.False(button._notificationSmoothSwitch.SceneObject.ActiveSelf);
        Assert.Same(button.TutorClickPosRt, bar.MissionsCenterButtonRt);
    }

    [Fact]
    public void The_daily_rewards_button_unlocks_at_its_level_and_is_marked_while_todays_reward_waits()
    {
        using var host = new TestHost();
        var sets = new SetsScene(host, c => CentreScene.FixedRoads(c, 20, 1), tune: c => c.Core.DailyThingsUnlockLevel = 3);
        sets.Data.TotalLevelsGained.Value = 2;
        sets.Economy.PlayedContinent();
        var daily = new SceneObject("MDailyReward").AddComponent<MDailyReward>();
        host.RunUntil(() => Orlick.Core.ManagersCore.Managers.Resolve<MDailyReward>() != null, maxSeconds: 1);
        var ui = UiScene.Clear(host, UiScene.Row<UIPBottomPanels>(compose: MissionScreens.BottomPanels));
        var bar = ui.Screen<UIPBottomPanels>();
        host.Run(0.5);
        bar.Show(false).Wait(0);
        host.Run(0.5);
        var button = bar._dailyThingsButton!;

        Assert.False(button.MainButton!.Interactable);
        Assert.True(button._notificationSmoothSwitch!.SceneObject.ActiveSelf);

        sets.Data.TotalLevelsGained.Value = 3;
        daily.ClaimCurrentReward();
        host.Run(0.5);
        Assert.True(button.MainButton.Interactable);
        Assert.False(button._notificationSmoothSwitch.SceneObject.ActiveSelf);
        Assert.Same(button.TutorClickPosRt, bar.DailyThingsButtonRt);
    }
}
